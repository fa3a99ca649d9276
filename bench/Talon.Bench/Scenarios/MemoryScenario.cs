/*
 * Measures whether going back and forth between the menu and a level piles up memory or live
 * engine objects. Run makes two passes over one temporary data folder and then deletes it:
 * Headless reads the heap and the counts of held items, and Windowed reads the renderer's upload
 * counts. Each pass builds its own host through NewHost and drives it with RoundTrip, whose last
 * stop is the menu, so the samples are taken in the same scene and can be compared.
 */
using Raylib_cs;
using Talon.Desktop;
using Talon.Desktop.Rendering;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;
using Talon.Engine.Storage;
using Talon.Engine.Tweening;
using Talon.Game;
using Talon.Game.Scenes;

namespace Talon.Bench.Scenarios;

/// <summary>
/// Round trips between "MainMenu" and "GamePlay" (each a background load as the game does it, then a second of
/// frames): the managed heap after a full collection, after 20 trips against after 2, and what the host still holds
/// (objects, renderers, physics bodies, running sequences, tweens) against the menu's first visit. With a display the
/// same trips run in a window too, counting the meshes and textures uploaded to the GPU.
/// </summary>
public sealed class MemoryScenario : IScenario
{
    /// <summary>
    /// By this trip both scenes have been loaded twice, so what is made once and kept is in both
    /// samples and does not pass for growth.
    /// </summary>
    private const int Early = 2;
    private const int Late = 20;

    /// <inheritdoc />
    public string Name => "memory";

    /// <inheritdoc />
    public string Description => "managed heap and held resources after 20 menu-level round trips against after 2";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        // The process id keeps two benches running at once from sharing, and deleting, one folder.
        var root = Path.Combine(Path.GetTempPath(), "talon-bench-memory-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Headless(report, root);
            Windowed(report, root);
        }
        finally
        {
            // An IOException, which includes a folder that was never made, is swallowed so that
            // cleaning up cannot replace an exception already leaving the try block.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Headless(BenchReport report, string root)
    {
        using var host = NewHost(root);
        host.Start(GameScenes.MainMenu);
        // The menu runs for a while before it is counted, so what it creates after loading belongs
        // to the baseline.
        host.Step(30);
        var baseline = Count(host);
        long early = 0;
        Held earlyHeld = default;
        for (var trip = 1; trip <= Late; trip++)
        {
            RoundTrip(host, null);
            if (trip == Early)
            {
                early = HeapAfterFullCollection();
                earlyHeld = Count(host);
            }
        }

        // The last trip has just ended, as trip 2 had at the early sample, so the two heaps differ
        // by what 18 more trips left behind.
        var late = HeapAfterFullCollection();
        // Lists each root object with the size of its subtree, to find which one grew. It runs
        // after the late heap reading, so its own strings are not in that figure.
        if (Environment.GetEnvironmentVariable("TALON_MEMORY_TRACE") == "1")
        {
            foreach (var scene in new[] { host.Scenes.ActiveScene, host.KeptScene })
            {
                foreach (var r in scene.Roots)
                {
                    Console.WriteLine($"  {scene.Name}: {r.Name} {CountObjectsOf(r)}");
                }
            }
        }

        var lateHeld = Count(host);
        // The cast avoids a whole-number division: 52 MB early and 53.3 MB late give 1.025, not 1.
        report.Add(Name, "heap_ratio_20_vs_2", Math.Round(late / (double)early, 3), "x", $"target at most 1.05; {early / 1048576.0:0.0} MB after {Early} trips, {late / 1048576.0:0.0} MB after {Late}");
        report.Add(Name, "held_after_20", lateHeld.Total, "items", $"in the menu: {lateHeld}; after {Early} trips {earlyHeld}; at the first visit {baseline}");
        report.Add(Name, "held_back_to_baseline", lateHeld.SameAs(baseline) ? 1 : 0, "bool", "1 when the menu after 20 trips holds what it held at its first visit, ads' views aside");
    }

    private void Windowed(BenchReport report, string root)
    {
        // Having no display is a skip and not a failure, as the headless figures are already in
        // the report.
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"memory: the window part is skipped, {reason} (run under xvfb-run).");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Talon bench");
        Raylib.SetTargetFPS(0);
        try
        {
            using var host = NewHost(root);
            // Drawing has to begin before the renderer draws, so this system is added ahead of it;
            // Frames ends the drawing once RunFrame returns.
            host.AddSystem(FramePhase.Draw, new FrameOpen());
            using var renderer = new SceneRenderer();
            host.AddSystem(FramePhase.Draw, renderer);
            host.Start(GameScenes.MainMenu);
            Frames(host, 10);
            var menu = renderer.Uploaded;
            (int Meshes, int Textures, int BatchMeshes) early = default;
            for (var trip = 1; trip <= Late; trip++)
            {
                RoundTrip(host, renderer);
                if (trip == Early)
                {
                    early = renderer.Uploaded;
                }
            }

            var late = renderer.Uploaded;
            report.Add(Name, "gpu_meshes_after_20", late.Meshes, "meshes", $"after {Early} trips {early.Meshes}; in the menu at first {menu.Meshes}; batch meshes {late.BatchMeshes}");
            report.Add(Name, "gpu_textures_after_20", late.Textures, "textures", $"after {Early} trips {early.Textures}; in the menu at first {menu.Textures}");
        }
        finally
        {
            // Leaving the try block has already disposed the renderer and then the host, so the
            // renderer's Dispose ran while the window's graphics context still existed.
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Preferences live in memory, so none saved in one pass reaches the other; the fixed seed and
    /// level make both play the same content.
    /// </summary>
    private static GameHost NewHost(string root)
    {
        var prefs = new MemoryPreferenceStore();
        LevelScenario.ReturningPlayer(prefs);
        return TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(root),
            Preferences = prefs,
            Seed = 1,
            Testing = (LevelScenario.Mode, LevelScenario.Level),
        });
    }

    // Menu → level → menu, each a background load, with a second of frames in each.
    private static void RoundTrip(GameHost host, SceneRenderer? window)
    {
        foreach (var scene in new[] { GameScenes.GamePlay, GameScenes.MainMenu })
        {
            host.Scenes.LoadSceneAsync(scene);
            // A background load takes effect over later frames. The guard gives up after 3,600 of
            // them, a minute of game time, and the trip goes on from whichever scene is active.
            var guard = 0;
            while (host.Scenes.ActiveSceneName != scene && guard++ < 3600)
            {
                Frames(host, 1, window != null);
            }

            // Without a window this is 60 frames, a full second; with one it is 10, since each is
            // also drawn.
            Frames(host, window != null ? 10 : 60, window != null);
        }
    }

    private static void Frames(GameHost host, int count, bool window = true)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame(1f / 60f);
            if (window && Raylib.IsWindowReady())
            {
                Raylib.EndDrawing();
            }
        }
    }

    private static long HeapAfterFullCollection()
    {
        // An object with a finalizer outlives the collection that finds it dead and is freed by a
        // later one, so a single pass would count it as still held.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static Held Count(GameHost host)
    {
        // A scene without a physics world counts as zero bodies.
        var physics = host.Scenes.ActiveScene.TryGetService<PhysicsWorld>();
        return new Held(Objects(host.Scenes.ActiveScene), Objects(host.KeptScene), RenderRegistry.Of(host).Renderers.Count, physics?.BodyCount ?? 0, host.Scheduler.RunningSequences, Tweens.Of(host).ActiveCount);

        static int Objects(Scene scene)
        {
            var n = 0;
            foreach (var root in scene.Roots)
            {
                n += CountObjectsOf(root);
            }

            return n;
        }
    }

    /// <summary>
    /// Counts the object and all its descendants: a root with two children, one of which has a
    /// child, gives 4.
    /// </summary>
    private static int CountObjectsOf(GameObject go)
    {
        var n = 1;
        foreach (var child in go.Transform.Children)
        {
            n += CountObjectsOf(child.GameObject);
        }

        return n;
    }

    // What the host holds in the menu; the kept objects are the ads' views, which come and go with what is showing.
    private readonly record struct Held(int Objects, int Kept, int Renderers, int Bodies, int Sequences, int Tweens)
    {
        public int Total => Objects + Renderers + Bodies + Sequences + Tweens;

        /// <summary>
        /// Record equality compares field by field, so it also catches changes that cancel out in
        /// Total, such as one body fewer and one tween more.
        /// </summary>
        public bool SameAs(Held other) => this with { Kept = 0 } == other with { Kept = 0 };

        public override string ToString() => $"{Objects} objects (and {Kept} kept), {Renderers} renderers, {Bodies} bodies, {Sequences} sequences, {Tweens} tweens";
    }

    private sealed class FrameOpen : IFrameSystem
    {
        public void Run(GameHost host, FramePhase phase)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
    }
}
