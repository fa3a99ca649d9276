/*
 * Plays a small cutscene of signals, a prop activation and a camera path through a real host, and
 * checks what each track has done at chosen times. The fixture builds the scene with the cutscene
 * object inactive, so a test starts play by activating that object and then steps the host. The
 * signals call methods on the receiver by name, and its call list is the record of which signals
 * fired and in what order. The tests cover a full run, a jump in play time, the path's shape and a
 * second run.
 */
using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Cinematics;

public sealed class CutscenePlayerTests
{
    private const float Dt = 0.05f;

    private sealed class Fixture : IDisposable
    {
        public GameHost Host = new();
        public CutscenePlayer Player = null!;
        public Receiver Receiver = null!;
        public GameObject Prop = null!;
        public GameObject Camera = null!;
        public CameraPathTrack Path = null!;

        public Fixture()
        {
            Host.Scenes.Register("t", scene =>
            {
                Receiver = scene.CreateObject("manager").AddComponent<Receiver>();
                Prop = scene.CreateObject("prop");
                Prop.SetActive(false);
                Camera = scene.CreateObject("cutscene cam");
                var target = scene.CreateObject("nest");
                target.Transform.Position = new Vector3(0f, 0f, 10f);
                var cutscene = scene.CreateObject("cutscene");
                // The object goes inactive before the player is added, so the host's start does
                // not begin play and each test picks the moment.
                cutscene.SetActive(false);
                Player = cutscene.AddComponent<CutscenePlayer>();
                // The times are out of order on purpose: the expected calls are sorted by time,
                // and the two signals at 1.0 keep the order they were added in, "b" before "c".
                Player.Add(new SignalTrack())
                    .At(1.0, Receiver, "Mark", "b")
                    .At(0.5, Receiver, "Mark", "a")
                    .At(1.0, Receiver, "Mark", "c")
                    .At(0.0, Receiver, "Hello")
                    .At(2.0, Receiver, "GetDirector", Player)
                    .At(2.0, Receiver, "GetSkipTime", 3.5)
                    .At(3.0, Receiver, "Mark", "late");
                Player.Add(new ActivationTrack(Prop).Active(1.5, 4.0));
                Path = Player.Add(new CameraPathTrack(Camera.Transform)
                    .Point(0.0, new Vector3(0f, 5f, 0f)).Point(2.0, new Vector3(5f, 5f, 5f)).Point(4.0, new Vector3(10f, 3f, 0f))
                    .LookAt(0.0, target.Transform));
            });
            Host.Start("t");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Plays_when_activated_fires_each_signal_once_in_order_and_holds_at_its_end()
    {
        using var f = new Fixture();
        // The last signal is at 3.0, so the 4.0 comes from the ends of the prop's clip and the
        // camera path.
        Assert.Equal(4.0, f.Player.Duration);
        Assert.False(f.Player.IsPlaying);
        f.Player.GameObject.SetActive(true);
        Assert.True(f.Player.IsPlaying);
        // The signal at 0.0 fires during activation itself, before any frame has run.
        Assert.Equal(["hello"], f.Receiver.Calls);

        // 100 steps of 0.05 s make 5 s, one more than the cutscene lasts, so the player has to
        // stop and hold at 4.0.
        f.Host.Step(100, Dt);
        Assert.Equal(["hello", "a", "b", "c", "director", "skip 3.5", "late"], f.Receiver.Calls);
        Assert.Same(f.Player, f.Receiver.Director);
        Assert.False(f.Player.IsPlaying);
        Assert.Equal(4.0, f.Player.PlayTime);
        Assert.True(f.Prop.ActiveSelf); // its clip runs to the end and holds
        Assert.Equal(new Vector3(10f, 3f, 0f), f.Camera.Transform.Position);
    }

    [Fact]
    public void Skip_jumps_every_track_without_firing_the_signals_it_passes()
    {
        using var f = new Fixture();
        f.Player.GameObject.SetActive(true);
        f.Host.Step(10, Dt); // 0.5 s
        Assert.False(f.Prop.ActiveSelf);

        // The jump from 0.5 to 2.5 passes the signals at 1.0 and 2.0, which must stay silent,
        // while the prop and camera take their places for 2.5 at once, with no step between.
        f.Player.PlayTime = 2.5;
        Assert.True(f.Prop.ActiveSelf);
        Assert.Equal(f.Path.PositionAt(2.5), f.Camera.Transform.Position);
        var toNest = Vector3.Normalize(new Vector3(0f, 0f, 10f) - f.Camera.Transform.Position);
        Assert.True(Vector3.Dot(f.Camera.Transform.Forward, toNest) > 0.999f);

        // Two more seconds from 2.5 pass the signal at 3.0 and the end, so only "late" joins the
        // list.
        f.Host.Step(40, Dt);
        Assert.Equal(["hello", "a", "late"], f.Receiver.Calls);
    }

    [Fact]
    public void The_path_passes_through_its_points_and_flows_between_them()
    {
        using var f = new Fixture();
        Assert.Equal(new Vector3(5f, 5f, 5f), f.Path.PositionAt(2.0));
        var a = f.Path.PositionAt(1.95);
        var b = f.Path.PositionAt(2.05);
        Assert.True(Vector3.Distance(a, b) < 0.5f);
    }

    [Fact]
    public void Reactivating_plays_from_the_start_again()
    {
        using var f = new Fixture();
        f.Player.GameObject.SetActive(true);
        f.Host.Step(100, Dt);
        f.Player.GameObject.SetActive(false);
        f.Player.GameObject.SetActive(true);
        Assert.Equal(0.0, f.Player.PlayTime);
        f.Host.Step(100, Dt);
        Assert.Equal(2, f.Receiver.Calls.Count(c => c == "late"));
    }

    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = new();

        public CutscenePlayer? Director;

        public void Hello() => Calls.Add("hello");

        public void Mark(string what) => Calls.Add(what);

        public void GetDirector(CutscenePlayer director)
        {
            Director = director;
            Calls.Add("director");
        }

        public void GetSkipTime(float skipTime) => Calls.Add($"skip {skipTime}");
    }
}
