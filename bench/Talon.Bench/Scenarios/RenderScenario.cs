using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Talon.Desktop;
using Talon.Desktop.Rendering;
using Talon.Desktop.Ui;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.Storage;
using Talon.Game;
using Talon.Game.Art;
using Talon.Game.Autopilot;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;
using Talon.Game.Scenes;

namespace Talon.Bench.Scenarios;

/// <summary>
/// The world view of a level in a real window (run under Xvfb): terrain, 2,000 trees, 5,000 grass tufts, 300 animals
/// and the eagle, drawn by the engine; then the same draws (meshes, matrices, textures, colours, surface uniforms,
/// shader) replayed by a bare raylib loop with no engine, which is the limit. Each quality level is timed in a window
/// with its own multisampling, in blocks of the two that take turns; the ratio is the median of the blocks' ratios,
/// and a hitch is a frame over twice the frame time it should take: the target's, or the bare loop's median where the
/// same draws cannot keep to the target even without the engine (a software renderer at High), since there every
/// frame of both loops would count and the comparison would measure nothing. Last, the game's first level with its interface, for its
/// draw count and (with --screenshot=PATH) a picture. TALON_BENCH_QUICK=1 runs one block only.
/// </summary>
public sealed class RenderScenario : IScenario
{
    private const int WarmUpFrames = 90;
    private static int Blocks => Environment.GetEnvironmentVariable("TALON_BENCH_QUICK") == "1" ? 1 : 6;
    private const int BlockFrames = 100;
    private const double TargetMs = 1000.0 / 60.0;
    private const int GameplayFrames = 420;

    /// <summary>When set (--screenshot=PATH), the view is saved there once warm, to compare the picture before and after a change.</summary>
    public static string? ScreenshotPath { get; set; }

    /// <inheritdoc />
    public string Name => "render";

    /// <inheritdoc />
    public string Description => "frame time of the world view against a bare raylib loop drawing the same (needs a display)";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"render: skipped, {reason} (run under xvfb-run).");
            return;
        }

        // The window's multisampling is chosen as it opens, as the game's is: Low and Medium have none, High and
        // Ultra 4 x. Each level is timed in its own window of that kind, taking turns with the bare loop.
        foreach (var msaa in new[] { true, false })
        {
            // Checked again for each window: a display that went away makes the window library crash the process.
            if (!DisplayCheck.CanOpenWindow(out reason))
            {
                throw new InvalidOperationException($"The display went away ({reason}).");
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
            Raylib.InitWindow(1280, 720, "Talon bench");
            if (!Raylib.IsWindowReady())
            {
                // Drawing without a window would crash the process and lose every figure after this one.
                throw new InvalidOperationException("The window did not open (the X display went away?).");
            }

            Raylib.SetTargetFPS(0);
            try
            {
                using var host = new GameHost();
                host.Scenes.Register("bench", BuildScene);
                host.AddSystem(FramePhase.Draw, new FrameOpen());
                using var renderer = new SceneRenderer();
                host.AddSystem(FramePhase.Draw, renderer);
                host.Start("bench");
                var quality = QualitySettings.Of(host);
                foreach (var level in QualitySettings.Levels)
                {
                    if (level.Msaa > 0 != msaa)
                    {
                        continue;
                    }

                    quality.Index = QualitySettings.IndexOf(level.Name);
                    var isDefault = level.Name == "High";
                    TimeLevel(report, host, renderer, level.Name, isDefault);
                }

                if (msaa)
                {
                    GameplayView(report);
                }
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    // One quality level: the engine's frames and the bare loop's replay of the same draws in blocks that take turns.
    // The default level (High) gives the headline figures; every level gives its medians and its ratio.
    private void TimeLevel(BenchReport report, GameHost host, SceneRenderer renderer, string level, bool headline)
    {
        for (var i = 0; i < WarmUpFrames; i++)
        {
            EngineFrame(host);
        }

        if (headline && ScreenshotPath != null)
        {
            host.RunFrame(1f / 60f);
            SaveScreen(ScreenshotPath);
            Raylib.EndDrawing();
        }

        var draws = new List<SceneRenderer.RecordedDraw>(4096);
        renderer.Recording = draws;
        EngineFrame(host);
        renderer.Recording = null;
        var drawCalls = renderer.DrawCalls;
        long triangles = 0;
        foreach (var d in draws)
        {
            triangles += d.Mesh.TriangleCount;
        }

        for (var i = 0; i < WarmUpFrames / 3; i++)
        {
            BareFrame(renderer, draws);
        }

        var engine = new double[Blocks * BlockFrames];
        var bare = new double[Blocks * BlockFrames];
        long bytes = 0;
        for (var b = 0; b < Blocks; b++)
        {
            var before = Measure.AllocatedBytes();
            for (var i = 0; i < BlockFrames; i++)
            {
                engine[b * BlockFrames + i] = EngineFrame(host);
            }

            bytes += Measure.AllocatedBytes() - before;
            for (var i = 0; i < BlockFrames; i++)
            {
                bare[b * BlockFrames + i] = BareFrame(renderer, draws);
            }
        }

        var median = Measure.Median(engine);
        var bareMedian = Measure.Median(bare);
        var blockRatios = new double[Blocks];
        for (var b = 0; b < Blocks; b++)
        {
            blockRatios[b] = Measure.Median(engine[(b * BlockFrames)..((b + 1) * BlockFrames)]) / Measure.Median(bare[(b * BlockFrames)..((b + 1) * BlockFrames)]);
        }

        var ratio = Measure.Median(blockRatios);
        var suffix = "_" + level.ToLowerInvariant();
        report.Add(Name, "frame_ms_median" + suffix, Math.Round(median, 2), "ms", $"p99 {Measure.Percentile(engine, 99):0.#} ms, {drawCalls} draws, {triangles} triangles");
        report.Add(Name, "bare_ms_median" + suffix, Math.Round(bareMedian, 2), "ms", "the same draws replayed with the same state, no engine");
        report.Add(Name, "frame_ratio_vs_bare" + suffix, Math.Round(ratio, 3), "x", $"median of {Blocks} blocks' ratios, spread {Measure.Spread(blockRatios):P0}");
        if (!headline)
        {
            return;
        }

        var p99 = Measure.Percentile(engine, 99);
        // A frame is due in the target's time, or in what the draws cost without the engine when that is longer.
        var dueMs = Math.Max(TargetMs, bareMedian);
        var hitches = Hitches(engine, dueMs) * 10_000.0 / engine.Length;
        var bareHitches = Hitches(bare, dueMs) * 10_000.0 / bare.Length;
        var uploaded = renderer.Uploaded;
        report.Add(Name, "frame_ms_median", Math.Round(median, 2), "ms", level);
        report.Add(Name, "frame_ms_p99", Math.Round(p99, 2), "ms");
        report.Add(Name, "bare_ms_median", Math.Round(bareMedian, 2), "ms", "same draws and per-draw state, no engine");
        report.Add(Name, "bare_ms_p99", Math.Round(Measure.Percentile(bare, 99), 2), "ms");
        report.Add(Name, "frame_ratio_vs_bare", Math.Round(ratio, 3), "x", $"median of the per-block ratios (of all frames {median / bareMedian:0.000}), spread {Measure.Spread(blockRatios):P0} over {Blocks} blocks of {BlockFrames} frames, at {level}");
        var bareP99OverMedian = Measure.Percentile(bare, 99) / bareMedian;
        report.Add(Name, "p99_over_median", Math.Round(p99 / median, 3), "x", $"the bare loop's {bareP99OverMedian:0.000}: the machine's own tail");
        report.Add(Name, "bare_p99_over_median", Math.Round(bareP99OverMedian, 3), "x");
        var due = dueMs > TargetMs ? $"the bare loop's median, {dueMs:0.0} ms, as the draws miss the {TargetMs:0.0} ms target even without the engine" : $"the target, {TargetMs:0.0} ms";
        report.Add(Name, "hitches_per_10k", Math.Round(hitches, 1), "frames", $"over twice {due}; the bare loop's: {bareHitches:0.#}");
        report.Add(Name, "bare_hitches_per_10k", Math.Round(bareHitches, 1), "frames");
        report.Add(Name, "draw_calls", drawCalls, "draws", $"{renderer.Culled} renderers culled of {RenderRegistry.Of(host).Renderers.Count}; {uploaded.Meshes} meshes uploaded, {uploaded.BatchMeshes} batch meshes");
        report.Add(Name, "bytes_per_frame", Math.Round((double)bytes / engine.Length, 1), "B", "managed allocations of an engine frame");
        report.Add(Name, "triangles", triangles, "triangles", "drawn per frame");
    }

    // The first level of the game as it is built, with its interface, flown by the autopilot a few seconds in: its
    // draws, and a picture.
    private void GameplayView(BenchReport report)
    {
        var root = Path.Combine(Path.GetTempPath(), "talon-bench-render-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            var prefs = new MemoryPreferenceStore();
            LevelScenario.ReturningPlayer(prefs);
            using var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(root), Preferences = prefs, Seed = 1, Testing = (0, 1) });
            host.AddSystem(FramePhase.Draw, new SceneClear());
            using var renderer = new SceneRenderer();
            host.AddSystem(FramePhase.Draw, renderer);
            using var ui = UiDrawer.Install(host);
            // The pilot closes the welcome-back ad and flies, on the fixed step, so the picture repeats.
            AutoPilot.Install(host);
            host.Start(GameScenes.GamePlay);
            for (var i = 0; i < GameplayFrames; i++)
            {
                EngineFrame(host);
            }

            host.RunFrame(1f / 60f);
            if (ScreenshotPath != null)
            {
                SaveScreen(Path.ChangeExtension(ScreenshotPath, null) + "-gameplay.png");
            }

            Raylib.EndDrawing();
            report.Add(Name, "gameplay_draw_calls", renderer.DrawCalls, "draws", $"hunger level 1, {GameplayFrames / 60} s in; {renderer.Culled} renderers culled of {RenderRegistry.Of(host).Renderers.Count}");
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Frames a player sees as a stutter: over twice the time a frame is due in.
    private static int Hitches(double[] frames, double dueMs) => frames.Count(ms => ms > 2 * dueMs);

    private static void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
    }

    private static double EngineFrame(GameHost host)
    {
        var start = Stopwatch.GetTimestamp();
        host.RunFrame(1f / 60f);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static unsafe double BareFrame(SceneRenderer renderer, List<SceneRenderer.RecordedDraw> draws)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        var (shadowTarget, shadowMaterial) = renderer.ShadowPass;
        if (shadowTarget.Id != 0)
        {
            Raylib.BeginTextureMode(shadowTarget);
            Raylib.ClearBackground(Raylib_cs.Color.White);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            for (var i = 0; i < draws.Count; i++)
            {
                if (draws[i].Shadow)
                {
                    Raylib.DrawMesh(draws[i].Mesh, shadowMaterial, draws[i].Transform);
                }
            }

            Raylib.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // Each draw with the state the game drew it with: both textures, the colour, and the surface uniforms that
        // changed since the draw before (the game sends only those too).
        var material = renderer.LitMaterial;
        SceneRenderer.AppliedSurface applied = default;
        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Shadow)
            {
                continue;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            material.Maps[2].Texture = d.Detail;
            renderer.SendSurface(d.Surface, ref applied);
            Raylib.DrawMesh(d.Mesh, material, d.Transform);
        }

        Raylib.BeginShaderMode(renderer.SkyShader);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void BuildScene(Scene scene)
    {
        var grid = WorldBuilder.Build(scene, seed: 3, trees: 2000, grassTufts: 5000);
        var random = new Random(5);
        var eye = new Vector3(0, grid.Sample(0, -150) + 45f, -150);
        for (var i = 0; i < 300; i++)
        {
            var kind = (AnimalType)(1 + i % 18);
            var x = eye.X - 120 + (float)random.NextDouble() * 240;
            var z = eye.Z + 20 + (float)random.NextDouble() * 260;
            var animal = scene.CreateObject("animal " + i);
            var lift = PreyKinds.Of(kind).Shape == PreyShape.FlyingBird ? 6f : 0f;
            animal.Transform.LocalPosition = new Vector3(x, grid.Sample(x, z) + lift, z);
            animal.Transform.LocalEulerAngles = new Vector3(0, (float)random.NextDouble() * 360f, 0);
            PreyModels.Build(animal, kind);
        }

        var eagle = scene.CreateObject("eagle");
        eagle.Transform.LocalPosition = eye + new Vector3(0, -3f, 9f);
        eagle.Transform.LocalEulerAngles = new Vector3(10f, 0, 0);
        EagleModel.Build(eagle, 0);

        var cam = scene.CreateObject("camera");
        cam.Transform.LocalPosition = eye;
        cam.Transform.LocalEulerAngles = new Vector3(14f, 0, 0);
        cam.AddComponent<Talon.Engine.Rendering.Camera>().FarClip = 900f;
    }

    private sealed class SceneClear : IFrameSystem
    {
        public void Run(GameHost host, FramePhase phase)
        {
            Raylib.BeginDrawing();
            var c = host.Scenes.ActiveScene.ClearColor;
            Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        }
    }

    private sealed class FrameOpen : IFrameSystem
    {
        public void Run(GameHost host, FramePhase phase)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        }
    }
}
