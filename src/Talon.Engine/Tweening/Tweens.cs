using System.Text;
using Talon.Engine.Core;

namespace Talon.Engine.Tweening;

/// <summary>
/// The tween runner of a host: value, alpha-fade, text and vertical-move tweens, advanced every frame in
/// <see cref="FramePhase.Tweens"/> (after frame hooks, sequences and delayed calls; before animation) on scaled game
/// time, so they slow with slow motion and stop at time scale 0.
/// </summary>
/// <remarks>
/// <para>Callers start a tween and forget it: <c>Tweens.Of(Host).Fade(fadeImg, 1f, 0.25f)</c>. The returned
/// <see cref="TweenHandle"/> sets the ease, a delay, snapping or a completion right after the start.</para>
/// <para>A tween counts time from the frame it starts in, like a timed sequence's wait: a tween of d seconds started
/// alongside a wait of d seconds has reached its end by the time the wait is over. The start value is read when the
/// tween first runs (after its delay), so a tween started where another on the same target ends takes over from that
/// end. Several tweens on one target all write it each frame in the order they started; the latest wins.</para>
/// <para>Tweens are pooled: once warm, starting and running them allocates nothing, except that a text tween builds a
/// new string each frame it changes the label.</para>
/// <para>A tween whose target is a destroyed component or object (or whose <see cref="TweenHandle.SetLink"/> object
/// is destroyed) ends quietly without its completion.</para>
/// </remarks>
public sealed class Tweens : IFrameSystem
{
    private readonly GameHost _host;
    private readonly List<Tween> _active = new(64);
    private readonly Pool<Tween> _pool = new(static () => new Tween(), Prepared);
    private readonly StringBuilder _text = new(64);
    private int _nextId = 1;

    // PERF: a few dozen tweens are made with the system, so the busiest moments of play (a banner, a fade and the HUD's
    // counters at once) find them ready rather than making new ones.
    private const int Prepared = 48;

    private Tweens(GameHost host)
    {
        _host = host;
    }

    /// <summary>The curve used by tweens that do not set one (<see cref="Ease.OutQuad"/> unless changed).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of tweens waiting or running.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _active.Count; i++)
            {
                if (!_active[i].Done)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Puts the runner in place on a host (once; later calls return the same runner).</summary>
    public static Tweens Install(GameHost host)
    {
        var existing = host.GetService<Tweens>();
        if (existing != null)
        {
            return existing;
        }

        var tweens = new Tweens(host);
        host.SetService(tweens);
        host.AddSystem(FramePhase.Tweens, tweens);
        return tweens;
    }

    /// <summary>The host's runner, put in place on first use.</summary>
    public static Tweens Of(GameHost host) => Install(host);

    /// <summary>Moves a target's value (a slider's, a bar's) to <paramref name="to"/> over <paramref name="duration"/> seconds; with snapping every step is a whole number.</summary>
    public TweenHandle Value(ITweenFloatTarget target, float to, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(TweenKind.FloatTarget, duration);
        t.FloatTarget = target;
        t.To = to;
        t.Snapping = snapping;
        return new TweenHandle(t);
    }

    /// <summary>Moves any number reached through a getter and a setter (made once by the caller) to <paramref name="to"/>.</summary>
    public TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.FloatDelegates, duration);
        t.Getter = getter;
        t.Setter = setter;
        t.To = to;
        t.Snapping = snapping;
        return new TweenHandle(t);
    }

    /// <summary>Fades a target's alpha to <paramref name="alpha"/>, keeping its red, green and blue as they are at each step.</summary>
    public TweenHandle Fade(ITweenAlphaTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(TweenKind.Alpha, duration);
        t.AlphaTarget = target;
        t.To = alpha;
        return new TweenHandle(t);
    }

    /// <summary>
    /// Changes a label's text to <paramref name="text"/> over <paramref name="duration"/>: the target is revealed from
    /// the left and the characters not yet revealed show as random digits. With <paramref name="richText"/> (the
    /// default) the label's rich text is switched on and tags are written whole and not counted. It ends on exactly
    /// <paramref name="text"/>.
    /// </summary>
    public TweenHandle Text(ITweenTextTarget target, string text, float duration, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(TweenKind.Text, duration);
        t.TextTarget = target;
        t.TargetText = text ?? "";
        t.RichText = richText;
        return new TweenHandle(t);
    }

    /// <summary>As <see cref="Text(ITweenTextTarget, string, float, bool)"/>, from texts made ahead: nothing is built while it runs.</summary>
    public TweenHandle Text(ITweenTextTarget target, PreparedText text, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(text);
        var t = Rent(TweenKind.Text, duration);
        t.TextTarget = target;
        t.TargetText = text.Text;
        t.RichText = text.RichText;
        t.Prepared = text;
        return new TweenHandle(t);
    }

    /// <summary>Moves a transform's world position vertically to height <paramref name="y"/>; chain <see cref="TweenHandle.SetDelay"/> to wait first.</summary>
    public TweenHandle MoveY(Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Rent(TweenKind.MoveY, duration);
        t.Transform = transform;
        t.To = y;
        return new TweenHandle(t);
    }

    /// <summary>Moves a transform vertically after <paramref name="delay"/> scaled seconds.</summary>
    public TweenHandle MoveY(Transform transform, float y, float duration, float delay) => MoveY(transform, y, duration).SetDelay(delay);

    /// <summary>Ends every tween at once without completions (a scene change does this for tweens on its objects by itself).</summary>
    public void KillAll()
    {
        for (var i = 0; i < _active.Count; i++)
        {
            _active[i].Done = true;
        }
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        var frame = host.Time.FrameCount;
        var scaled = host.Time.DeltaTime;
        var real = host.Time.UnscaledDeltaTime;

        // Tweens started by a completion join the walk; they count time from the next frame.
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Done)
            {
                continue;
            }

            if (t.TargetGone())
            {
                t.Done = true;
                continue;
            }

            if (t.CreatedFrame != frame)
            {
                t.Elapsed += t.Unscaled ? real : scaled;
            }

            if (t.Elapsed < t.Delay - 1e-9)
            {
                continue;
            }

            if (!t.Started)
            {
                t.Started = true;
                CaptureStart(t);
            }

            var running = t.Elapsed - t.Delay;
            var finished = running >= t.Duration - 1e-6;
            var progress = finished ? 1f : (float)(running / t.Duration);
            Apply(t, progress, finished);
            if (finished)
            {
                t.Done = true;
                var completed = t.Completed;
                t.Completed = null;
                if (completed != null)
                {
                    if (host.CatchHookExceptions)
                    {
                        try
                        {
                            completed();
                        }
                        catch (Exception e)
                        {
                            host.Log.Error($"Tween completion failed: {e}");
                        }
                    }
                    else
                    {
                        completed();
                    }
                }
            }
        }

        Compact();
    }

    private Tween Rent(TweenKind kind, float duration)
    {
        var t = _pool.Take();
        t.Clear();
        t.Done = false;
        t.Id = _nextId++;
        t.Kind = kind;
        t.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        t.Ease = Ease.Default;
        t.CreatedFrame = _host.Time.FrameCount;
        _active.Add(t);
        return t;
    }

    private static void CaptureStart(Tween t)
    {
        switch (t.Kind)
        {
            case TweenKind.FloatTarget:
                t.From = t.FloatTarget!.Value;
                break;
            case TweenKind.FloatDelegates:
                t.From = t.Getter!();
                break;
            case TweenKind.Alpha:
                t.From = t.AlphaTarget!.Color.A;
                break;
            case TweenKind.MoveY:
                t.From = t.Transform!.Position.Y;
                break;
            case TweenKind.Text:
                if (t.RichText)
                {
                    t.TextTarget!.RichText = true;
                }

                t.To = t.Prepared?.VisibleLength ?? TextScramble.VisibleLength(t.TargetText, t.RichText);
                break;
        }
    }

    private void Apply(Tween t, float progress, bool finished)
    {
        var eased = finished ? 1f : Easing.Evaluate(t.Ease == Ease.Default ? DefaultEase : t.Ease, progress);
        var value = finished ? t.To : t.From + (t.To - t.From) * eased;
        if (t.Snapping)
        {
            value = MathF.Round(value);
        }

        switch (t.Kind)
        {
            case TweenKind.FloatTarget:
                t.FloatTarget!.Value = value;
                break;
            case TweenKind.FloatDelegates:
                t.Setter!(value);
                break;
            case TweenKind.Alpha:
                t.AlphaTarget!.Color = t.AlphaTarget.Color.WithAlpha(value);
                break;
            case TweenKind.MoveY:
                {
                    var p = t.Transform!.Position;
                    p.Y = value;
                    t.Transform.Position = p;
                    break;
                }

            case TweenKind.Text:
                if (finished)
                {
                    t.TextTarget!.Text = t.TargetText;
                    break;
                }

                var revealed = (int)MathF.Floor(Math.Clamp(eased, 0f, 1f) * t.To);
                if (t.Prepared != null)
                {
                    t.TextTarget!.Text = t.Prepared.At(revealed, _host.Time.FrameCount);
                    break;
                }

                TextScramble.Build(t.TargetText, t.RichText, revealed, _host.Random, _text);
                t.TextTarget!.Text = _text.ToString();
                break;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.Done)
            {
                t.Clear();
                _pool.Return(t);
                continue;
            }

            _active[write++] = t;
        }

        _active.RemoveRange(write, _active.Count - write);
    }
}
