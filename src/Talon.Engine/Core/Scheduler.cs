namespace Talon.Engine.Core;

/// <summary>
/// Runs timed sequences (iterators that wait scaled seconds, real seconds or one frame) and delayed or repeating
/// calls of a component's operation by name. Both resume after the frame hooks, in the order they were started.
/// </summary>
public sealed class Scheduler
{
    private readonly GameHost _host;
    private readonly List<SequenceState> _sequences = new(128);
    private readonly List<DelayedCall> _calls = new(32);
    private readonly Pool<SequenceState> _pool = new(static () => new SequenceState(), PooledAhead);
    private readonly Pool<DelayedCall> _callPool = new(static () => new DelayedCall(), PooledAhead);
    private int _nextId = 1;

    // Frame steps are floats summed in doubles: a wait counts as elapsed within a microsecond, so 15 steps of 0.02 s
    // end a wait of 0.3 s instead of the step after.
    private const double Slack = 1e-6;

    // PERF: sequences and calls kept ready from the start: more are seldom running at once, so starting one in play
    // (a level's results, say, on top of everything else) makes nothing.
    private const int PooledAhead = 32;

    internal Scheduler(GameHost host)
    {
        _host = host;
    }

    /// <summary>Number of sequences running.</summary>
    public int RunningSequences
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _sequences.Count; i++)
            {
                if (!_sequences[i].Done)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Starts a sequence owned by <paramref name="owner"/>; it runs at once up to its first wait.</summary>
    public Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"Sequence not started: '{owner}' is inactive.");
            routine.Dispose();
            return default;
        }

        var state = _pool.Take();
        state.Id = _nextId++;
        state.Owner = owner;
        state.Routine = routine;
        state.Done = false;
        owner.SequenceCount++;
        _sequences.Add(state);
        var handle = new Sequence(state, state.Id);
        Advance(state);
        return handle;
    }

    /// <summary>Ends one sequence where it stands.</summary>
    public void Stop(Sequence sequence)
    {
        if (sequence.IsRunning)
        {
            Finish(sequence.State!);
        }
    }

    /// <summary>Ends every sequence of a component.</summary>
    public void StopAll(Component owner)
    {
        if (owner.SequenceCount == 0)
        {
            return;
        }

        for (var i = 0; i < _sequences.Count; i++)
        {
            var s = _sequences[i];
            if (!s.Done && s.Owner == owner)
            {
                Finish(s);
            }
        }
    }

    /// <summary>Schedules a call of <paramref name="methodName"/> on <paramref name="target"/>; a negative rate calls once.</summary>
    public void Invoke(Component target, string methodName, float delay, float rate)
    {
        var action = DelegateFor(target, methodName);
        if (action == null)
        {
            return;
        }

        if (rate == 0f)
        {
            _host.Log.Warning($"Repeating call '{methodName}' with a rate of 0 runs once.");
            rate = -1f;
        }

        var call = _callPool.Take();
        call.Target = target;
        call.Name = methodName;
        call.Action = action;
        call.Due = _host.Time.ScaledTime + Math.Max(0f, delay);
        call.Rate = rate;
        call.Cancelled = false;
        _calls.Add(call);
    }

    /// <summary>
    /// Makes the delegate of a delayed call by name now (it is made on the first call otherwise), so a component can
    /// have it ready before play; false (logged) when the operation does not exist.
    /// </summary>
    public bool PrepareInvoke(Component target, string methodName) => DelegateFor(target, methodName) != null;

    private Action? DelegateFor(Component target, string methodName)
    {
        var delegates = target.InvokeDelegates ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!delegates.TryGetValue(methodName, out var action))
        {
            var method = target.TypeInfo.Operation(methodName);
            if (method == null)
            {
                _host.Log.Error($"Delayed call '{methodName}' not found on {target.GetType().Name}.");
                return null;
            }

            action = method.CreateDelegate<Action>(target);
            delegates.Add(methodName, action);
        }

        return action;
    }

    /// <summary>Cancels the pending calls of a component, all of them or those of one operation name.</summary>
    public void CancelInvoke(Component target, string? methodName)
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Target == target && !call.Cancelled && (methodName == null || call.Name == methodName))
            {
                call.Cancelled = true;
            }
        }
    }

    /// <summary>True while a call of the named operation is pending on the component.</summary>
    public bool IsInvoking(Component target, string methodName)
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Target == target && !call.Cancelled && call.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void RunDue()
    {
        var now = _host.Time.ScaledTime;
        var real = _host.Time.RealTime;
        var frame = _host.Time.FrameCount;
        var count = _sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.Done)
            {
                continue;
            }

            var due = s.Kind switch
            {
                WaitKind.Frame => frame >= s.WakeFrame,
                WaitKind.ScaledSeconds => now >= s.WakeAt - Slack,
                _ => real >= s.WakeAt - Slack,
            };
            if (due)
            {
                Advance(s);
            }
        }

        Compact();
        RunCalls(now);
    }

    private void RunCalls(double now)
    {
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled)
            {
                continue;
            }

            if (call.Target.IsDestroyed)
            {
                call.Cancelled = true;
                continue;
            }

            if (now < call.Due - Slack)
            {
                continue;
            }

            if (call.Rate > 0f)
            {
                call.Due += call.Rate;
            }
            else
            {
                call.Cancelled = true;
            }

            _host.RunGuarded(call.Action, call.Target);
        }

        // Finished calls go back to the pool (calls added meanwhile stay, in their order).
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled)
            {
                call.Target = null!;
                call.Action = null!;
                _callPool.Return(call);
                continue;
            }

            _calls[kept++] = call;
        }

        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    internal void Clear()
    {
        for (var i = 0; i < _sequences.Count; i++)
        {
            if (!_sequences[i].Done)
            {
                Finish(_sequences[i]);
            }
        }

        Compact();
        _calls.Clear();
    }

    private void Advance(SequenceState s)
    {
        bool more;
        try
        {
            AllocTrace.Begin(s.Routine, "MoveNext");
            more = s.Routine.MoveNext();
            AllocTrace.End();
        }
        catch (Exception e) when (_host.CatchHookExceptions)
        {
            _host.Log.Error($"Sequence of '{s.Owner}' failed: {e}");
            more = false;
        }

        if (s.Done)
        {
            // Stopped from inside its own step (its owner was deactivated, say).
            return;
        }

        if (!more)
        {
            Finish(s);
            return;
        }

        var wait = s.Routine.Current;
        s.Kind = wait.Kind;
        switch (wait.Kind)
        {
            case WaitKind.ScaledSeconds:
                s.WakeAt = _host.Time.ScaledTime + Math.Max(0f, wait.Seconds);
                if (wait.Seconds <= 0f)
                {
                    s.Kind = WaitKind.Frame;
                    s.WakeFrame = _host.Time.FrameCount + 1;
                }

                break;
            case WaitKind.RealSeconds:
                s.WakeAt = _host.Time.RealTime + Math.Max(0f, wait.Seconds);
                if (wait.Seconds <= 0f)
                {
                    s.Kind = WaitKind.Frame;
                    s.WakeFrame = _host.Time.FrameCount + 1;
                }

                break;
            default:
                s.WakeFrame = _host.Time.FrameCount + 1;
                break;
        }
    }

    private static void Finish(SequenceState s)
    {
        s.Done = true;
        s.Owner.SequenceCount--;
        try
        {
            s.Routine.Dispose();
        }
        catch (InvalidOperationException)
        {
            // Disposing an iterator that is running its own step (it stopped itself): nothing left to release.
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _sequences.Count; read++)
        {
            var s = _sequences[read];
            if (s.Done)
            {
                s.Routine = null!;
                s.Owner = null!;
                _pool.Return(s);
                continue;
            }

            _sequences[write++] = s;
        }

        _sequences.RemoveRange(write, _sequences.Count - write);
    }

    private sealed class DelayedCall
    {
        public Component Target = null!;
        public string Name = "";
        public Action Action = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }
}
