/*
 * Tests coroutine sequences, delayed calls by name and fixed steps against the host's clock,
 * mostly by changing the time scale and counting frames. The private components start the
 * sequences and keep counts: one waits for seconds, one counts frames and fixed steps, and one
 * offers methods to be called by name. Tests begin a wait or call, step the host a known number of
 * frames, and check the counts just before and after the moment it is due.
 */
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Core;

public class SequenceTests
{
    /// <summary>
    /// A default step is a sixtieth of a second, so one scaled second takes 60 frames at scale 1
    /// and 120 at scale 0.5, where each frame adds half as much.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    public void A_wait_of_one_scaled_second_ends_after_the_frame_hooks_of_the_frame_where_it_elapsed(float timeScale, int expectedFrame)
    {
        Waiter waiter = null!;
        using var host = HostFixture.Create(scene => waiter = scene.CreateObject("w").AddComponent<Waiter>(), out _);
        host.Time.SetTestScale(timeScale);
        waiter.Begin(1f);

        // Stopping one frame short proves that the wait does not end early.
        host.Step(expectedFrame - 1);
        Assert.Null(waiter.DoneAtFrame);
        host.Step();
        Assert.Equal(expectedFrame, waiter.DoneAtFrame);
        // Resumed after this frame's hooks: the frame hook saw it still waiting.
        Assert.Equal(expectedFrame, waiter.UpdatesWhileWaiting);
    }

    [Fact]
    public void At_time_scale_zero_no_scaled_wait_elapses_and_no_fixed_step_runs_but_frame_waits_go_on()
    {
        Waiter waiter = null!;
        Counter counter = null!;
        using var host = HostFixture.Create(scene =>
        {
            var go = scene.CreateObject("w");
            waiter = go.AddComponent<Waiter>();
            counter = go.AddComponent<Counter>();
        }, out _);
        host.Step();
        waiter.Begin(0.1f);
        counter.StartFrames(3);
        var fixedBefore = counter.FixedSteps;
        host.Time.SetTestScale(0f);

        host.Step(300);
        Assert.Null(waiter.DoneAtFrame);
        Assert.Equal(fixedBefore, counter.FixedSteps);
        // The frame waits ended after three frames even though scaled time stood still.
        Assert.Equal(3, counter.FramesCounted);
        Assert.Equal(0f, host.Time.DeltaTime);
        Assert.True(host.Time.UnscaledDeltaTime > 0f);

        host.Time.SetTestScale(1f);
        // 0.1 s is six default frames; the seventh leaves room for rounding in the summed time.
        host.Step(7);
        Assert.NotNull(waiter.DoneAtFrame);
    }

    [Fact]
    public void Sequences_end_where_they_stand_when_their_object_is_deactivated_and_several_run_at_once()
    {
        Waiter waiter = null!;
        using var host = HostFixture.Create(scene => waiter = scene.CreateObject("w").AddComponent<Waiter>(), out _);
        waiter.Begin(0.5f);
        waiter.Begin(0.5f);
        Assert.Equal(2, host.Scheduler.RunningSequences);

        host.Step(10);
        waiter.GameObject.SetActive(false);
        Assert.Equal(0, host.Scheduler.RunningSequences);
        // Both sequences were ended in the middle of their wait, and their finally blocks still
        // ran.
        Assert.Equal(2, waiter.Cleanups);
        waiter.GameObject.SetActive(true);
        // 60 frames are well past the half second, so a sequence that resumed on reactivation
        // would have finished by now.
        host.Step(60);
        Assert.Null(waiter.DoneAtFrame);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_with_a_bounded_catch_up()
    {
        Counter counter = null!;
        using var host = HostFixture.Create(scene => counter = scene.CreateObject("c").AddComponent<Counter>(), out _);

        host.Step(50, 0.02f);
        Assert.Equal(50, counter.FixedSteps);

        host.Time.SetTestScale(0.5f);
        host.Step(50, 0.02f);
        // The second run covers 50 × 0.02 × 0.5 = 0.5 s of scaled time, which adds 25 fixed steps
        // to the first 50.
        Assert.Equal(75, counter.FixedSteps);

        // A ten-second stall counts as the longest frame only.
        host.Time.SetTestScale(1f);
        host.RunFrame(10f);
        // 12 or 13 steps of 0.02 s mean the stall was cut to about a quarter of a second; rounding
        // in the leftover time decides between the two.
        Assert.InRange(counter.FixedSteps - 75, 12, 13);
    }

    [Fact]
    public void Delayed_calls_run_by_name_repeat_and_cancel_by_name()
    {
        Caller caller = null!;
        using var host = HostFixture.Create(scene => caller = scene.CreateObject("c").AddComponent<Caller>(), out var log);

        caller.Invoke("LoadSplash", 0.5f);
        caller.InvokeRepeating("Animate", 0f, 0.1f);
        caller.Invoke("ObjectiveComplete", 1f);
        Assert.True(caller.IsInvoking("ObjectiveComplete"));

        // 30 steps of 0.02 s reach 0.6 s: past the splash at 0.5, but short of the objective at 1,
        // which can therefore still be cancelled.
        host.Step(30, 0.02f);
        Assert.Equal(1, caller.Splash);
        caller.CancelInvoke("ObjectiveComplete");
        host.Step(30, 0.02f);
        Assert.Equal(0, caller.Objectives);
        // Over 1.2 s, a call every 0.1 s from time zero comes to about 12; the range allows for
        // rounding at either end.
        Assert.InRange(caller.Animations, 11, 13);

        caller.CancelInvoke("Animate");
        var before = caller.Animations;
        host.Step(30, 0.02f);
        Assert.Equal(before, caller.Animations);

        caller.Invoke("NoSuchOperation", 0f);
        // An unknown name is reported as soon as the call is requested, with no step needed.
        Assert.Contains("Delayed call 'NoSuchOperation' not found", log.Errors[0]);
    }

    [Fact]
    public void Delayed_calls_wait_on_scaled_time()
    {
        Caller caller = null!;
        using var host = HostFixture.Create(scene => caller = scene.CreateObject("c").AddComponent<Caller>(), out _);
        host.Time.SetTestScale(0f);
        caller.Invoke("LoadSplash", 0.1f);
        host.Step(100);
        Assert.Equal(0, caller.Splash);
        host.Time.SetTestScale(1f);
        host.Step(7);
        Assert.Equal(1, caller.Splash);
    }

    private sealed class Waiter : Component
    {
        public long? DoneAtFrame { get; private set; }

        public int UpdatesWhileWaiting { get; private set; }

        public int Cleanups { get; private set; }

        private int _waiting;

        public void Begin(float seconds) => StartCoroutine(Run(seconds));

        protected override void Update()
        {
            if (_waiting > 0)
            {
                UpdatesWhileWaiting++;
            }
        }

        private IEnumerator<Wait> Run(float seconds)
        {
            _waiting++;
            try
            {
                yield return Wait.ForSeconds(seconds);
                // This is reached only when the wait runs its full length, so a null value tells a
                // test that the sequence is waiting or was ended.
                DoneAtFrame = Time.FrameCount;
            }
            finally
            {
                // The finally block also runs when the sequence is ended from outside, which keeps
                // the waiting count right and lets the cleanups be counted.
                _waiting--;
                Cleanups++;
            }
        }
    }

    private sealed class Counter : Component
    {
        public int FixedSteps { get; private set; }

        public int FramesCounted { get; private set; }

        public void StartFrames(int n) => StartCoroutine(Frames(n));

        protected override void FixedUpdate()
        {
            FixedSteps++;
            // Inside a fixed hook the clock reports the fixed step, whatever the frame's length or
            // time scale.
            Assert.Equal(0.02f, Time.DeltaTime);
        }

        private IEnumerator<Wait> Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                yield return Wait.Frame;
                FramesCounted++;
            }
        }
    }

    private sealed class Caller : Component
    {
        public int Splash { get; private set; }

        public int Animations { get; private set; }

        public int Objectives { get; private set; }

        public void LoadSplash() => Splash++;

        public void ObjectiveComplete() => Objectives++;

        /// <summary>
        /// Private on purpose or not, this method is found by name, so renaming it breaks the
        /// repeating call without a compile error.
        /// </summary>
        private void Animate() => Animations++;
    }
}
