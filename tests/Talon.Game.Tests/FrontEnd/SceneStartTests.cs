/*
 * Starts scenes by name in a headless host and checks what they set up: the splash's timing and
 * framing, the eagle's saved outfit and the tutorial's lesson. The Host helper builds the host
 * with an in-memory store and a log sink and settles how adverts behave before a scene starts. The
 * tests then step fixed frames of 0.02 s and read the scene objects, the clock and the log.
 */
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Art;
using Talon.Game.FrontEnd;
using Talon.Game.Progress;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.FrontEnd;

/// <summary>
/// Scenes publish themselves through statics such as TutorialManager.instance, so these tests must
/// not run beside others that start scenes.
/// </summary>
[Collection("Run state")]
public class SceneStartTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The sink collects the log, so a test
    /// can require that no errors were written.
    /// </summary>
    private static (GameHost Host, MemoryLogSink Log) Host(MemoryPreferenceStore prefs, Talon.Engine.Ads.HouseAdSettings? ads = null)
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var host = TalonGame.CreateHost(new GameStartOptions { Paths = DataPaths.Under(Path.GetTempPath()), Log = log, Preferences = prefs, CatchHookExceptions = false });
        // These tests are about the scenes: house ads never fill, so none holds the game behind it.
        Talon.Engine.Ads.HouseAdNetwork.Install(host, ads ?? new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        return (host, sink);
    }

    [Fact]
    public void The_splash_reaches_the_menu_on_real_time_while_the_first_app_open_advert_holds_the_game_and_the_advert_stays_up()
    {
        // A failure rate of 0 makes the advert fill, and its 0.2 s latency puts it on screen well
        // before the first check at 1.5 s.
        var (host, log) = Host(new MemoryPreferenceStore(), new Talon.Engine.Ads.HouseAdSettings { FailureRate = 0f, LoadLatencySeconds = 0.2f });
        using var _ = host;
        var network = host.GetService<Talon.Engine.Ads.HouseAdNetwork>()!;
        host.Start(GameScenes.Splash);
        host.StepSeconds(1.5f, 0.02f);
        Assert.Equal(Talon.Engine.Ads.AdFormat.AppOpen, network.ShowingFormat);
        Assert.Equal(0f, host.Time.TimeScale);
        // Game time stands at scale 0 here, so only a wait on unscaled time can end the splash.
        // The cap of 300 frames, or 6 s, makes a stuck splash fail instead of looping for ever.
        for (var i = 0; i < 300 && host.Scenes.ActiveSceneName == GameScenes.Splash; i++)
        {
            host.Step(1, 0.02f);
        }

        Assert.Equal(GameScenes.MainMenu, host.Scenes.ActiveSceneName);
        Assert.InRange(host.Time.UnscaledTime, 3.5f, 4.5f);
        Assert.Equal(Talon.Engine.Ads.AdFormat.AppOpen, network.ShowingFormat);
        Assert.Equal(0f, host.Time.TimeScale);
        // The advert outlives the scene change, and closing it is what sets the time scale back to
        // 1.
        network.CloseButton!.Click();
        host.Step(2, 0.02f);
        Assert.Null(network.ShowingFormat);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The shapes run from 1.25 (1280 by 1024) to about 2.37 (2560 by 1080), so both narrow and
    /// very wide windows are covered.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_splash_eagle_keeps_clear_of_the_title_band_and_the_window_edge_at_every_window_shape(int width, int height)
    {
        var (host, _) = Host(new MemoryPreferenceStore());
        using var _h = host;
        // The size is set before the scene starts, so the first layout and camera framing already
        // use it.
        host.GetService<Talon.Engine.Input.InputState>()!.SetScreenSize(new System.Numerics.Vector2(width, height));
        host.Start(GameScenes.Splash);
        host.Step(1, 0.02f);

        var camera = host.Find("Main Camera")!.GetComponent<Camera>()!;
        var band = host.Find("SplashCanvas")!.Transform.Find("TitleBand")!.GameObject.GetComponent<Talon.Engine.UI.RectTransform>()!.ScreenRect;
        // System.Numerics multiplies row vectors, so the view matrix comes before the projection.
        // The cast avoids integer division, which would turn 1280/720 into 1.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(width / (float)height);
        var renderers = new List<MeshRenderer>();
        host.Find("Title eagle")!.GetComponentsInChildren(renderers);
        var (left, right) = (float.PositiveInfinity, float.NegativeInfinity);
        foreach (var r in renderers)
        {
            foreach (var v in r.Mesh!.Positions)
            {
                // Each vertex goes from mesh space to world to clip space. Dividing by W gives -1
                // to 1 across the window, which is then scaled to pixels: -0.5 at a width of 1280
                // becomes 0.25 * 1280 = 320.
                var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(System.Numerics.Vector3.Transform(v, r.Transform.LocalToWorld), 1f), viewProjection);
                var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
                (left, right) = (MathF.Min(left, x), MathF.Max(right, x));
            }
        }

        // A band of no width would mean the layout had not run, and the comparison with its left
        // edge would prove nothing.
        Assert.True(band.Width > 0f);
        Assert.True(left > 0f, $"the wing leaves the window at x = {left}");
        Assert.True(right < band.X, $"the wing reaches x = {right}, into the band at {band.X}");
    }

    [Fact]
    public void The_splash_keeps_the_screen_awake_and_loads_the_menu_after_three_and_a_half_seconds()
    {
        var (host, log) = Host(new MemoryPreferenceStore());
        using var _ = host;
        host.Start(GameScenes.Splash);
        // At 3.4 s the splash must still be up; the loop below then allows a few more frames for
        // the change of scene.
        host.StepSeconds(3.4f, 0.02f);
        Assert.True(host.GetService<ScreenSleep>()!.NeverSleep);
        Assert.Equal(GameScenes.Splash, host.Scenes.ActiveSceneName);
        for (var i = 0; i < 300 && host.Scenes.ActiveSceneName == GameScenes.Splash; i++)
        {
            host.Step(1, 0.02f);
        }

        Assert.Equal(GameScenes.MainMenu, host.Scenes.ActiveSceneName);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each index falls back by itself: 99 with glasses 3 gives skin 0 but keeps pair 3, while -4
    /// with 17 resets both. A stored 0 is valid and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, 3, false)]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(99, 3, 0, 3, true)]
    [InlineData(-4, 17, 0, 0, true)]
    public void PlayerTex_dresses_the_gameplay_eagle_and_a_damaged_save_falls_back_to_the_first(int player, int glasses, int skin, int pair, bool logged)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SelectedPlayer, player);
        prefs.SetInt(PrefKeys.SelectedGlasses, glasses);
        var (host, log) = Host(prefs);
        using var _ = host;
        GameObject eagle = null!;
        host.Scenes.Register("dress", scene =>
        {
            eagle = scene.CreateObject("Eagle");
            // The eagle is built in skin 0 before PlayerTex is added, so skin 2 in the first row
            // can only come from the component.
            EagleModel.Build(eagle, 0);
            eagle.AddComponent<PlayerTex>();
        });
        host.Start("dress");
        host.Step(2, 0.02f);
        var body = eagle.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        // Assert.Same needs the very texture object EagleSkins hands out; an equal copy would
        // fail. Material 0 is the body and material 1 the wings.
        Assert.Same(EagleSkins.Body(skin), body.Materials[0].MainTexture);
        Assert.Same(EagleSkins.Wings(skin), body.Materials[1].MainTexture);
        var tex = eagle.GetComponent<PlayerTex>()!;
        Assert.NotNull(tex.worn);
        Assert.Equal(eagle.Transform.Find("Body/Head/Glasses")!.GameObject, tex.worn);
        Assert.Equal("glasses " + GlassesModels.Name(pair), tex.worn!.GetComponent<MeshRenderer>()!.Mesh!.Name);
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("using 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_tutorial_scene_builds_its_lesson_of_tutorial_objectives_and_starts_after_the_cutscene()
    {
        var (host, log) = Host(new MemoryPreferenceStore());
        using var _ = host;
        host.Start(GameScenes.Tutorial);
        host.Step(2, 0.02f);
        var manager = Talon.Game.Tutorial.TutorialManager.instance!;
        var objectives = manager.level[0].objectives;
        Assert.Equal(5, objectives.Length);
        Assert.All(objectives, o => Assert.True(o.tutorial));
        // The player object stays inactive during the cutscene and has to be active once the 6.2 s
        // have passed.
        Assert.False(manager.player!.ActiveInHierarchy);
        host.StepSeconds(6.2f, 0.02f);
        Assert.True(manager.player.ActiveInHierarchy);
        Assert.True(objectives[0].GameObject.ActiveSelf);
        Assert.Empty(log.Errors);
    }
}
