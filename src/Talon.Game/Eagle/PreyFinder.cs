using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;
using Talon.Game.Settings;
using Talon.Game.Tutorial;

namespace Talon.Game.Eagle;

/// <summary>
/// Help finding prey while a hunt or a delivery waits for a catch: a small ring over each prey of the hunted kind
/// that is on screen but too far off to make out (so a rabbit never shrinks to a speck), and, once the player has
/// searched for <see cref="SearchSeconds"/> with none of them on screen, a quiet marker at the screen's edge toward the
/// nearest one. Nothing while prey is carried; nothing at all with the "Help finding prey" setting off.
/// </summary>
public class PreyFinder : Component
{
    /// <summary>Seconds of searching with no hunted prey on screen before the edge marker shows.</summary>
    public const float SearchSeconds = 4f;

    /// <summary>Metres within which prey on screen gets a ring when it is farther than <see cref="RingFrom"/>.</summary>
    public const float SpotDistance = 70f;

    /// <summary>Metres from which prey is small enough on screen to need a ring (nearer, the hunting marker takes over).</summary>
    public const float RingFrom = 12f;

    /// <summary>Metres within which prey on screen counts as in view (beyond, the fog hides it).</summary>
    public const float ViewDistance = 140f;

    /// <summary>Size of the ring over far prey, in reference pixels: it never gets smaller.</summary>
    public const float RingSize = 26f;

    /// <summary>The canvas the rings and the edge marker are laid out on.</summary>
    public Canvas? canvas;

    /// <summary>The eagle.</summary>
    public Transform? eagle;

    /// <summary>The edge marker; its sprite is chosen from <see cref="EdgeSprites"/> by direction.</summary>
    public Image? edgeMarker;

    /// <summary>The rings over far prey, reused every frame.</summary>
    public Image[] rings = [];

    private float searching;

    /// <summary>The nearest prey of the hunted kind, or null when there is no hunt.</summary>
    public GameObject? Nearest { get; private set; }

    /// <summary>True while the edge marker shows.</summary>
    public bool EdgeShown => edgeMarker != null && edgeMarker.GameObject.ActiveSelf;

    /// <summary>How many rings show now.</summary>
    public int RingsShown { get; private set; }

    /// <summary>Builds the finder's rings and marker on <paramref name="canvas"/> for <paramref name="eagle"/>.</summary>
    public static PreyFinder Build(Scene scene, Canvas canvas, Transform eagle)
    {
        var finder = scene.CreateObject("PreyFinder").AddComponent<PreyFinder>();
        finder.canvas = canvas;
        finder.eagle = eagle;
        var root = UiFactory.Rect(canvas.Transform, "PreyFinder", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        finder.rings = new Image[8];
        for (var i = 0; i < finder.rings.Length; i++)
        {
            var ring = UiFactory.Rect(root.Transform, "Far prey", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RingSize, RingSize))
                .GameObject.AddComponent<Image>();
            ring.Shape = ImageShape.Ring;
            ring.RingThickness = 3f;
            ring.Color = UiTheme.Amber with { A = 0.85f };
            ring.RaycastTarget = false;
            ring.GameObject.SetActive(false);
            finder.rings[i] = ring;
        }

        var edge = UiFactory.Rect(root.Transform, "Prey this way", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f))
            .GameObject.AddComponent<Image>();
        edge.Shape = ImageShape.Sprite;
        edge.Sprite = EdgeSprites[0];
        edge.Color = UiTheme.Amber with { A = 0.7f };
        edge.RaycastTarget = false;
        edge.GameObject.SetActive(false);
        finder.edgeMarker = edge;
        return finder;
    }

    /// <summary>A chevron for each of eight directions, the first pointing right and each next 45° anticlockwise.</summary>
    public static UiSprite[] EdgeSprites => ScreenMarkers.EdgeSprites;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var objective = Hunt();
        var camera = Camera.Live(Host);
        var settings = Host.GetService<SettingsSystem>()?.Settings;
        var health = PlayerHealth.instance;
        var carrying = health != null && !health.IsDestroyed && health.picked;
        if (objective == null || camera == null || eagle == null || carrying || settings is { PreyHelp: false } ||
            canvas == null || !canvas.GameObject.ActiveInHierarchy)
        {
            Nearest = null;
            searching = 0f;
            Hide(0);
            ShowEdge(false, default);
            return;
        }

        var viewProjection = ScreenMarkers.ViewProjection(camera, canvas);
        var me = eagle.Position;
        var shown = 0;
        var anyInView = false;
        GameObject? nearest = null;
        var nearestDistance = float.MaxValue;
        var nearestClip = Vector4.Zero;
        var children = objective.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!IsHunted(go, objective))
            {
                continue;
            }

            var at = go.Transform.Position + new Vector3(0f, 0.4f, 0f);
            var distance = Vector3.Distance(at, me);
            var clip = Vector4.Transform(new Vector4(at, 1f), viewProjection);
            var onScreen = ScreenMarkers.OnScreen(clip);
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = go;
                nearestClip = clip;
            }

            if (!onScreen || distance > ViewDistance)
            {
                continue;
            }

            anyInView = true;
            if (distance > RingFrom && distance < SpotDistance && shown < rings.Length && ScreenMarkers.FitsContent(canvas, clip, RingSize))
            {
                var ring = rings[shown++];
                ring.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = ScreenMarkers.ToCanvas(canvas, clip);
                if (!ring.GameObject.ActiveSelf)
                {
                    ring.GameObject.SetActive(true);
                }
            }
        }

        Hide(shown);
        Nearest = nearest;
        if (anyInView || nearest == null)
        {
            searching = 0f;
        }
        else if (!Time.PlaySuspended)
        {
            searching += Time.UnscaledDeltaTime;
        }

        ShowEdge(searching > SearchSeconds && nearest != null, nearestClip);
    }

    // The objective waiting for a catch: a hunt or a delivery, in the level flow or the tutorial of this scene.
    private Objective? Hunt()
    {
        Objective? current = null;
        var gm = GameManager.instance;
        if (gm != null && !gm.IsDestroyed && ReferenceEquals(gm.GameObject.Scene, GameObject.Scene))
        {
            var mission = gm.CurrentMission;
            if (gm.gameStarted && !gm.levelComp && !gm.levelfailed && mission != null && gm.currentObjective >= 0 && gm.currentObjective < mission.objectives.Length)
            {
                current = mission.objectives[gm.currentObjective];
            }
        }
        else
        {
            var t = TutorialManager.instance;
            if (t != null && !t.IsDestroyed && ReferenceEquals(t.GameObject.Scene, GameObject.Scene) && t.level.Length > 0 &&
                t.currentObjective >= 0 && t.currentObjective < t.level[0].objectives.Length)
            {
                current = t.level[0].objectives[t.currentObjective];
            }
        }

        return current != null && current.GameObject.ActiveInHierarchy && current.type is ObjectiveType.kill or ObjectiveType.feed ? current : null;
    }

    private static bool IsHunted(GameObject go, Objective objective)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed || go.Layer == Layers.IgnoreRaycast)
        {
            return false;
        }

        var enemy = go.GetComponent<Enemy>();
        return enemy != null && (objective.type == ObjectiveType.feed || enemy.animal == objective.animalToKill);
    }

    private void Hide(int from)
    {
        RingsShown = from;
        for (var i = from; i < rings.Length; i++)
        {
            if (rings[i].GameObject.ActiveSelf)
            {
                rings[i].GameObject.SetActive(false);
            }
        }
    }

    private void ShowEdge(bool show, Vector4 clip)
    {
        if (edgeMarker == null)
        {
            return;
        }

        if (edgeMarker.GameObject.ActiveSelf != show)
        {
            edgeMarker.GameObject.SetActive(show);
        }

        if (!show || canvas == null)
        {
            return;
        }

        ScreenMarkers.PlaceAtEdge(edgeMarker, canvas, clip, new Vector2(70f, 150f));
    }
}
