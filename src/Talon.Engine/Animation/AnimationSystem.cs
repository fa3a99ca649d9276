using Talon.Engine.Core;

namespace Talon.Engine.Animation;

/// <summary>
/// Runs every active <see cref="Animator"/> once per frame in <see cref="FramePhase.Animation"/>, with the frame's
/// scaled step, in the order the animators became active.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> _animators = new(64);
    private readonly List<Animator> _pending = new(8);
    private bool _running;
    private int _holes;

    private AnimationSystem()
    {
    }

    /// <summary>Number of animators that run each frame.</summary>
    public int Count => _animators.Count - _holes + _pending.Count;

    /// <summary>Puts the system in place on a host (once; later calls return the same system).</summary>
    public static AnimationSystem Install(GameHost host)
    {
        var existing = host.GetService<AnimationSystem>();
        if (existing != null)
        {
            return existing;
        }

        var system = new AnimationSystem();
        host.SetService(system);
        host.AddSystem(FramePhase.Animation, system);
        return system;
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        var dt = host.Time.DeltaTime;
        _running = true;
        try
        {
            for (var i = 0; i < _animators.Count; i++)
            {
                var animator = _animators[i];
                if (animator == null || !animator.IsActiveAndEnabled)
                {
                    continue;
                }

                if (!host.CatchHookExceptions)
                {
                    animator.Evaluate(dt);
                    continue;
                }

                try
                {
                    animator.Evaluate(dt);
                }
                catch (Exception e)
                {
                    host.Log.Error($"{animator} failed: {e}");
                }
            }
        }
        finally
        {
            _running = false;
        }

        if (_holes > 0)
        {
            _animators.RemoveAll(static a => a == null);
            _holes = 0;
        }

        if (_pending.Count > 0)
        {
            _animators.AddRange(_pending);
            _pending.Clear();
        }
    }

    internal void Add(Animator animator)
    {
        if (_animators.Contains(animator) || _pending.Contains(animator))
        {
            return;
        }

        if (_running)
        {
            _pending.Add(animator);
        }
        else
        {
            _animators.Add(animator);
        }
    }

    internal void Remove(Animator animator)
    {
        _pending.Remove(animator);
        var index = _animators.IndexOf(animator);
        if (index < 0)
        {
            return;
        }

        if (_running)
        {
            // Leave a hole so the walk in progress does not skip anyone; closed after the walk.
            _animators[index] = null;
            _holes++;
        }
        else
        {
            _animators.RemoveAt(index);
        }
    }
}
