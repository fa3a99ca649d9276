using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;

namespace Talon.Game.Eagle;

/// <summary>
/// The guidance arrow's partner on the HUD: while the arrow points at a ring or the nest, a small ring sits over the
/// target when it is on screen but far off, and a chevron at the screen's edge points the way when it is not on
/// screen at all (behind the eagle, or round a bend). The arrow over the eagle says which way to turn; this says
/// where the target is when the arrow alone is hard to read.
/// </summary>
public class WayMarker : Component
{
    /// <summary>Metres beyond which a target on screen gets the ring (nearer, it is big enough to see).</summary>
    public const float RingFrom = 25f;

    /// <summary>Size of the ring over a far target, in reference pixels.</summary>
    public const float RingSize = 34f;

    /// <summary>Seconds a target must stay off screen before the edge chevron shows (no flicker at the border).</summary>
    public const float EdgeDelay = 0.35f;

    /// <summary>The canvas the marks are laid out on.</summary>
    public Canvas? canvas;

    /// <summary>The eagle.</summary>
    public Transform? eagle;

    /// <summary>The ring over a far target.</summary>
    public Image? ring;

    /// <summary>The chevron at the screen's edge.</summary>
    public Image? edge;

    private float offScreen;

    /// <summary>True while the ring over the target shows.</summary>
    public bool RingShown => ring != null && ring.GameObject.ActiveSelf;

    /// <summary>True while the edge chevron shows.</summary>
    public bool EdgeShown => edge != null && edge.GameObject.ActiveSelf;

    /// <summary>Builds the marks on <paramref name="canvas"/> for <paramref name="eagle"/>.</summary>
    public static WayMarker Build(Scene scene, Canvas canvas, Transform eagle)
    {
        var marker = scene.CreateObject("WayMarker").AddComponent<WayMarker>();
        marker.canvas = canvas;
        marker.eagle = eagle;
        var root = UiFactory.Rect(canvas.Transform, "WayMarker", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ring = UiFactory.Rect(root.Transform, "Target far off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RingSize, RingSize))
            .GameObject.AddComponent<Image>();
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 4f;
        ring.Color = Color.White with { A = 0.85f };
        ring.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        marker.ring = ring;
        var edge = UiFactory.Rect(root.Transform, "Target this way", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f))
            .GameObject.AddComponent<Image>();
        edge.Shape = ImageShape.Sprite;
        edge.Sprite = ScreenMarkers.EdgeSprites[0];
        edge.Color = Color.White with { A = 0.9f };
        edge.RaycastTarget = false;
        edge.GameObject.SetActive(false);
        marker.edge = edge;
        return marker;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var target = Target();
        var camera = Camera.Live(Host);
        if (target == null || camera == null || eagle == null || canvas == null || ring == null || edge == null ||
            !canvas.GameObject.ActiveInHierarchy)
        {
            offScreen = 0f;
            Hide();
            return;
        }

        var at = target.Transform.Position;
        var clip = Vector4.Transform(new Vector4(at, 1f), ScreenMarkers.ViewProjection(camera, canvas));
        if (ScreenMarkers.OnScreen(clip))
        {
            offScreen = 0f;
            ScreenMarkers.Show(edge.GameObject, false);
            var far = Vector3.Distance(at, eagle.Position) > RingFrom && ScreenMarkers.FitsContent(canvas, clip, RingSize);
            ScreenMarkers.Show(ring.GameObject, far);
            if (far)
            {
                ring.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = ScreenMarkers.ToCanvas(canvas, clip);
            }

            return;
        }

        ScreenMarkers.Show(ring.GameObject, false);
        if (!Time.PlaySuspended)
        {
            offScreen += Time.UnscaledDeltaTime;
        }

        var show = offScreen >= EdgeDelay;
        ScreenMarkers.Show(edge.GameObject, show);
        if (show)
        {
            ScreenMarkers.PlaceAtEdge(edge, canvas, clip, new Vector2(80f, 160f));
        }
    }

    // What the eagle's guidance arrow points at while it is shown, in this scene.
    private GameObject? Target()
    {
        var health = PlayerHealth.instance;
        if (health == null || health.IsDestroyed || !ReferenceEquals(health.GameObject.Scene, GameObject.Scene) || health.arrow == null)
        {
            return null;
        }

        var pointer = health.arrow.GetComponent<arrow>();
        return pointer != null && pointer.Pointing ? pointer.target : null;
    }

    private void Hide()
    {
        if (ring != null)
        {
            ScreenMarkers.Show(ring.GameObject, false);
        }

        if (edge != null)
        {
            ScreenMarkers.Show(edge.GameObject, false);
        }
    }
}
