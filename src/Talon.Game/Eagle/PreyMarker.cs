using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.Art;
using Talon.Game.LevelFlow;

namespace Talon.Game.Eagle;

/// <summary>
/// The hunting marker: it sits over the eagle's current target on screen and tells by its shape, not only its
/// colour, whether the prey is merely in view (corner brackets), can be caught by a strike now (a ring with pointers)
/// or is being struck (talons). The moment a catch becomes possible — the prey within striking range and the talons
/// empty — it pulses and plays the catch-ready sound, once for each such window; a window only counts as new after
/// the chance has been gone for <see cref="RearmSeconds"/>, so a prey at the edge of the range does not chime on and
/// off. It runs on real time, so the cue also plays in the first-attack freeze.
/// </summary>
public class PreyMarker : Component
{
    /// <summary>Seconds a catch chance must have been gone before a new one cues again.</summary>
    public const float RearmSeconds = 0.4f;

    /// <summary>Seconds the pulse of the cue lasts.</summary>
    public const float PulseSeconds = 0.55f;

    private const string StrikingText = "Talons out!";
    private const string FullText = "Talons full";

    /// <summary>The controls whose target and range the marker follows.</summary>
    public HarpyEagleUserControllerScript? controls;

    /// <summary>The eagle (its strike flag).</summary>
    public HarpyEagleCharacterScript? character;

    /// <summary>The eagle's vitals (whether the talons are full).</summary>
    public PlayerHealth? health;

    /// <summary>The canvas the marker is laid out on.</summary>
    public Canvas? canvas;

    /// <summary>The marker's root, moved over the prey.</summary>
    public RectTransform? root;

    /// <summary>The corner brackets (prey in view).</summary>
    public Image? seenIcon;

    /// <summary>The ring with pointers (catchable now).</summary>
    public Image? catchIcon;

    /// <summary>The talons (striking).</summary>
    public Image? strikeIcon;

    /// <summary>The ring that swells and fades when a catch becomes possible.</summary>
    public Image? pulse;

    /// <summary>The strike prompt under the marker, shown when a strike would catch.</summary>
    public Label? hint;

    /// <summary>Says instead of the prompt why a strike would not catch now (striking already, talons full).</summary>
    public Label? status;

    private GameObject? diveTarget;
    private float sinceChance = RearmSeconds;
    private float pulseLeft;
    private bool inWindow;

    /// <summary>What the marker shows now.</summary>
    public PreyMarkerState State { get; private set; }

    /// <summary>How many times the catch-ready cue has played.</summary>
    public int CueCount { get; private set; }

    /// <summary>The prey the marker is over, or null.</summary>
    public GameObject? Target { get; private set; }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        var state = Evaluate(out var target);
        Target = target;
        var chance = state is PreyMarkerState.Catchable or PreyMarkerState.Striking;
        if (chance)
        {
            if (!inWindow && sinceChance >= RearmSeconds)
            {
                Cue();
            }

            inWindow = true;
            sinceChance = 0f;
        }
        else
        {
            sinceChance += dt;
            if (sinceChance >= RearmSeconds)
            {
                inWindow = false;
            }
        }

        Show(state);
        Place(target);
        Animate(dt, state);
    }

    private PreyMarkerState Evaluate(out GameObject? target)
    {
        var c = controls;
        target = null;
        if (c == null || character == null)
        {
            return PreyMarkerState.None;
        }

        var full = health != null && health.picked;
        if (character.attack && !full)
        {
            // The sensor may lose the prey in the dive; the marker stays with what the strike was aimed at.
            diveTarget ??= c.target;
            target = diveTarget;
            if (target != null && target.ActiveInHierarchy)
            {
                return PreyMarkerState.Striking;
            }
        }
        else
        {
            diveTarget = null;
        }

        target = c.target;
        if (target == null || !target.ActiveInHierarchy || character.eat)
        {
            target = null;
            return PreyMarkerState.None;
        }

        var inRange = Vector3.Distance(target.Transform.Position, c.Transform.Position) < HarpyEagleUserControllerScript.AttackRange;
        return inRange && !full ? PreyMarkerState.Catchable : PreyMarkerState.Seen;
    }

    private void Cue()
    {
        CueCount++;
        pulseLeft = PulseSeconds;
        AudioManager.instance?.CatchReady();
    }

    private void Show(PreyMarkerState state)
    {
        if (state == State && root != null && root.GameObject.ActiveSelf == (state != PreyMarkerState.None))
        {
            return;
        }

        State = state;
        root?.GameObject.SetActive(state != PreyMarkerState.None);
        seenIcon?.GameObject.SetActive(state == PreyMarkerState.Seen);
        catchIcon?.GameObject.SetActive(state == PreyMarkerState.Catchable);
        strikeIcon?.GameObject.SetActive(state == PreyMarkerState.Striking);
        var full = health != null && health.picked;
        var note = state == PreyMarkerState.Striking ? StrikingText : full ? FullText : null;
        hint?.GameObject.SetActive(note == null);
        if (status != null)
        {
            status.GameObject.SetActive(note != null);
            status.Text = note ?? "";
            status.Color = full ? UiTheme.Muted : UiTheme.Amber;
        }
    }

    private void Place(GameObject? target)
    {
        if (root == null || target == null)
        {
            return;
        }

        var camera = Camera.Live(Host);
        if (camera == null)
        {
            return;
        }

        // The camera fills the whole screen; the canvas may leave strips for adverts, so the prey's place on the
        // screen is found first and then taken into the canvas.
        var laidOut = canvas != null && canvas.Size.X > 0f;
        var size = laidOut ? canvas!.Size : new Vector2(1280f, 720f);
        var screen = laidOut ? canvas!.ScreenSize : size;
        var aspect = screen.X / MathF.Max(1f, screen.Y);
        var clip = Vector4.Transform(new Vector4(target.Transform.Position + new Vector3(0f, 0.4f, 0f), 1f), camera.ViewMatrix * camera.ProjectionMatrix(aspect));
        if (clip.W <= 0.05f)
        {
            // Behind the camera: keep it at the bottom edge, over where the prey is.
            clip = new Vector4(-clip.X, -1f * MathF.Abs(clip.W), 0f, MathF.Abs(clip.W) + 0.05f);
        }

        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var half = size * 0.5f;
        var onCanvas = laidOut ? canvas!.FromScreen((ndc + Vector2.One) * 0.5f * screen) : ndc * half;
        var margin = new Vector2(90f, 140f);
        var at = new Vector2(
            Math.Clamp(onCanvas.X, -half.X + margin.X, half.X - margin.X),
            Math.Clamp(onCanvas.Y, -half.Y + margin.Y, half.Y - margin.Y));
        root.AnchoredPosition = at;
    }

    private void Animate(float dt, PreyMarkerState state)
    {
        var icon = state switch
        {
            PreyMarkerState.Catchable => catchIcon,
            PreyMarkerState.Striking => strikeIcon,
            _ => seenIcon,
        };
        if (pulseLeft > 0f)
        {
            pulseLeft -= dt;
        }

        var u = Math.Clamp(pulseLeft / PulseSeconds, 0f, 1f);
        if (pulse != null)
        {
            var on = u > 0f && state != PreyMarkerState.None;
            if (pulse.GameObject.ActiveSelf != on)
            {
                pulse.GameObject.SetActive(on);
            }

            var rect = pulse.GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.Scale = 1f + (1f - u) * 1.1f;
            }

            pulse.Color = pulse.Color.WithAlpha(0.9f * u);
        }

        var iconRect = icon?.GetComponent<RectTransform>();
        if (iconRect != null)
        {
            // A bump with the cue, then a slow breath while the chance lasts.
            var breath = state == PreyMarkerState.Catchable ? 0.06f * MathF.Sin(Time.UnscaledTime * 9f) : 0f;
            iconRect.Scale = 1f + 0.35f * u * u + breath;
        }
    }
}
