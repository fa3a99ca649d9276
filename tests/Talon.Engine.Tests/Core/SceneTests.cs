/*
 * Exercises scene changes: background loading with progress, immediate requests that take effect
 * during a step, objects kept across a change, unknown names, and sequences that end with their
 * scene. Scenes are registered with builders, the host is started, and frames are stepped to let a
 * requested change happen. Recorders write to a shared list, which shows when the old scene stops
 * and the new one gets its hooks.
 */
using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Each yield hands control back with the share built so far, 0.25, 0.5, 0.75 and 1, so the
    /// loader can spread the four chunks over frames.
    /// </summary>
    private static IEnumerable<float> ChunkedBuild(Scene scene, List<string> calls)
    {
        for (var i = 0; i < 4; i++)
        {
            scene.CreateObject("chunk" + i).AddComponent<Recorder>().Calls = calls;
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void A_background_load_reports_real_progress_holds_at_point_nine_until_allowed_then_activates()
    {
        var calls = new List<string>();
        using var host = new GameHost();
        host.Scenes.Register("menu", scene => scene.CreateObject("menu").AddComponent<Recorder>().Calls = calls);
        host.Scenes.Register("GamePlay", scene => ChunkedBuild(scene, calls));
        // No name is given, and the scene registered first, "menu", becomes the active one.
        host.Start();
        calls.Clear();

        var load = host.Scenes.LoadSceneAsync("GamePlay")!;
        // Without this the load would activate by itself and the progress could not be seen
        // resting at 0.9.
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add(MathF.Round(load.Progress, 3));
        }

        // The builder's share is scaled by 0.9, one chunk per step: 0.25 gives 0.225 and 1 gives
        // 0.9. The last four steps show it waiting there.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], seen);
        Assert.False(load.IsDone);
        Assert.Equal("menu", host.Scenes.ActiveSceneName);
        // Objects of a scene still loading get no hooks, and the old scene keeps running.
        Assert.DoesNotContain(calls, c => c.StartsWith("chunk", StringComparison.Ordinal));
        Assert.Contains("menu:update", calls);

        load.AllowSceneActivation = true;
        calls.Clear();
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("GamePlay", host.Scenes.ActiveSceneName);
        // The old scene gets its full frame and is torn down before the new scene's first hook, so
        // the two never run hooks mixed together.
        Assert.Equal(["menu:fixed", "menu:update", "menu:late", "menu:disabled", "menu:destroyed", "chunk0:created", "chunk0:enabled"], calls[..7]);
    }

    [Fact]
    public void A_scene_change_tears_down_the_old_scene_but_keeps_kept_objects()
    {
        var calls = new List<string>();
        GameObject ads = null!;
        using var host = new GameHost();
        host.Scenes.Register("a", scene =>
        {
            ads = scene.CreateObject("ads");
            ads.AddComponent<Recorder>().Calls = calls;
            ads.GetComponent<Recorder>()!.DontDestroyOnLoad(ads);
            scene.CreateObject("level").AddComponent<Recorder>().Calls = calls;
        });
        host.Scenes.Register("b", scene => scene.CreateObject("menu").AddComponent<Recorder>().Calls = calls);
        host.Start("a");
        host.Step();

        host.Scenes.LoadScene("b");
        // The load is only noted here; the old scene stays active until the next step.
        Assert.Equal("a", host.Scenes.ActiveSceneName);
        calls.Clear();
        host.Step();
        Assert.Equal("b", host.Scenes.ActiveSceneName);
        Assert.Contains("level:destroyed", calls);
        Assert.DoesNotContain("ads:disabled", calls);
        Assert.False(ads.IsDestroyed);
        // Keeping the object moved it to the host's own scene, which is why the teardown of "a"
        // passes it by.
        Assert.Same(host.KeptScene, ads.Scene);
        calls.Clear();
        host.Step();
        Assert.Contains("ads:update", calls);
        Assert.Contains("menu:update", calls);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_game_stays_where_it_is()
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        using var host = new GameHost(new HostOptions { Log = log });
        host.Scenes.Register("only", _ => { });
        host.Start();

        host.Scenes.LoadScene("nowhere");
        Assert.Null(host.Scenes.LoadSceneAsync("nowhere"));
        host.Step();
        Assert.Equal("only", host.Scenes.ActiveSceneName);
        // One error comes from each of the two requests, and the background one also gives null
        // instead of a load.
        Assert.Equal(2, sink.Errors.Count);
    }

    [Fact]
    public void Sequences_of_an_unloaded_scene_end_with_it()
    {
        using var host = new GameHost();
        var ran = 0;
        host.Scenes.Register("a", scene => scene.CreateObject("x").AddComponent<Looper>().OnTick = () => ran++);
        host.Scenes.Register("b", _ => { });
        host.Start();
        host.Step(3);
        host.Scenes.LoadScene("b");
        host.Step();
        // The count is read after the change has happened, so any later tick would mean the loop
        // outlived its scene.
        var after = ran;
        host.Step(5);
        Assert.Equal(after, ran);
        Assert.Equal(0, host.Scheduler.RunningSequences);
    }

    private sealed class Looper : Component
    {
        public Action? OnTick { get; set; }

        protected override void Start() => StartCoroutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                OnTick?.Invoke();
                yield return Wait.Frame;
            }
        }
    }
}
