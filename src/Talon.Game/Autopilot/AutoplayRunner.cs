using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Scenes;

namespace Talon.Game.Autopilot;

/// <summary>Plays levels with the <see cref="AutoPilot"/> on a fixed time step, with no window, as fast as the machine allows.</summary>
public static class AutoplayRunner
{
    /// <summary>The fixed frame time of a run.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Game seconds of play after which a level that is still going counts as failed.</summary>
    public const float DefaultTimeLimit = 600f;

    /// <summary>A host for an autopilot run of one level: its own progress in memory, the gameplay scene in that level; <paramref name="seed"/> defaults to one per level.</summary>
    public static GameHost CreateHost(int mode, int level, string dataRoot, DebugLog? log = null, int? seed = null) =>
        TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.Combine(dataRoot, $"mode{mode}-level{level}")),
            Log = log ?? new DebugLog(),
            Preferences = new MemoryPreferenceStore(),
            Seed = seed ?? 1000 * mode + level,
            Testing = (mode, level),
        });

    /// <summary>Plays one level headless in a fresh host and returns how it ended; <paramref name="seed"/> defaults to one per level.</summary>
    public static AutoplayResult Play(int mode, int level, string dataRoot, float timeLimit = DefaultTimeLimit, DebugLog? log = null, int? seed = null)
    {
        using var host = CreateHost(mode, level, dataRoot, log, seed);
        var pilot = AutoPilot.Install(host);
        var referee = AutoplayReferee.Install(host, mode, level, timeLimit);
        host.Start(GameScenes.GamePlay);
        var trace = Environment.GetEnvironmentVariable("TALON_AUTOPLAY_TRACE") == "1";
        var frame = 0;
        while (referee.Result == null)
        {
            host.RunFrame(FrameSeconds);
            if (trace && ++frame % 240 == 0)
            {
                Console.WriteLine(Trace(host, pilot));
            }
        }

        return referee.Result;
    }

    private static string Tgt(GameObject? eagle)
    {
        var c = eagle?.GetComponent<Eagle.HarpyEagleUserControllerScript>();
        var t = c?.GetTarget();
        return t == null ? "-" : t.Name + "@" + System.Numerics.Vector3.Distance(t.Transform.Position, eagle!.Transform.Position).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " active=" + t.ActiveInHierarchy + " btn=" + eagle.Host.GetService<Engine.Input.InputState>()!.GetButton("DoubleTap");
    }

    private static string Trace(GameHost host, AutoPilot pilot)
    {
        var gm = LevelFlow.GameManager.instance;
        var eagle = gm?.player;
        var p = eagle?.Transform.Position ?? default;
        var hec = eagle?.GetComponent<Eagle.HarpyEagleCharacterScript>();
        var hitName = "";
        if (eagle != null)
        {
            var world = Engine.Physics.PhysicsWorld.Of(eagle);
            var dir = hec?.Body?.Velocity ?? default;
            if (dir.LengthSquared() > 0.01f && world.Raycast(p - System.Numerics.Vector3.Normalize(dir) * 0.5f, System.Numerics.Vector3.Normalize(dir), out var hit, 3f, ~(1 << 9), Engine.Physics.QueryTriggerInteraction.Ignore))
            {
                hitName = hit.Collider?.GameObject.Name + "@" + hit.Distance.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"t={host.Time.TimeSinceStart:0.0} scale={host.Time.TimeScale:0.00} started={gm?.gameStarted} at=({p.X:0.0},{p.Y:0.0},{p.Z:0.0}) flying={hec?.isFlying} clip={hec?.harpyEagleAnimator?.GetCurrentClipName(0)} root={hec?.harpyEagleAnimator?.ApplyRootMotion} soar={hec?.soaring} ground={hec?.isGrounded} attack={hec?.attack} picked={Eagle.PlayerHealth.instance?.picked} kin={hec?.Body?.IsKinematic} vel={hec?.Body?.Velocity.Length():0.0} speed={hec?.forwardSpeed:0.0} upDown={hec?.upDown:0.00} obj={gm?.currentObjective} {pilot.Activity} hit={hitName} v={hec?.Body?.Velocity} eul={eagle?.Transform.EulerAngles} tgt={Tgt(eagle)}");
    }
}
