/*
 * Checks what losing the window's focus does to the game: in a level it pauses, frees the pointer
 * and mutes, while in the menu it only mutes. Focus and keys are set on InputState, and take
 * effect when the host is next stepped. Results are read from the time scale, the cursor lock and
 * the mixer.
 */
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;
using Talon.Game.Tests.FrontEnd;

namespace Talon.Game.Tests.Settings;

[Collection("Run state")]
public sealed class FocusAndCursorTests
{
    /// <summary>
    /// The window flag decides whether the pointer may be captured, and is set before the scene
    /// starts. No level is forced here, so the opening cutscene plays and the caller must step past
    /// it.
    /// </summary>
    private static GameHost Level(bool window)
    {
        var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.GetTempPath()),
            Preferences = new MemoryPreferenceStore(),
            Seed = 3,
            CatchHookExceptions = false,
        });
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        host.RequireService<InputState>().CanCapturePointer = window;
        host.Start(GameScenes.GamePlay);
        return host;
    }

    [Fact]
    public void In_play_focus_loss_pauses_frees_the_pointer_and_mutes_and_the_level_resumes_as_usual()
    {
        using var host = Level(window: true);
        var input = host.RequireService<InputState>();
        var mixer = host.RequireService<AudioMixer>();
        host.Step(2, 0.02f);
        var gm = GameManager.instance!;
        Assert.False(gm.gameStarted);
        Assert.Equal(CursorLockMode.None, input.CursorLock); // the opening cutscene
        host.StepSeconds(7f, 0.02f);
        Assert.True(gm.gameStarted);
        Assert.Equal(CursorLockMode.Locked, input.CursorLock);

        input.SetFocus(false);
        host.Step(2, 0.02f);
        Assert.True(gm.gamePaused);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, input.CursorLock);
        Assert.True(mixer.Muted);

        // Getting the focus back restores the sound but not the game: the pause and the free
        // pointer stay until the player resumes.
        input.SetFocus(true);
        host.Step(2, 0.02f);
        Assert.True(gm.gamePaused);
        Assert.False(mixer.Muted);
        Assert.Equal(CursorLockMode.None, input.CursorLock);

        gm.ResumeButtonFunction();
        host.Step(2, 0.02f);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal(CursorLockMode.Locked, input.CursorLock);

        // Esc frees the pointer and pauses; a pause already up stays as it is when the focus goes.
        input.SetKey(Key.Escape, true);
        host.Step(1, 0.02f);
        // The key is down for a single step, so the pause is not toggled by a second press.
        input.SetKey(Key.Escape, false);
        Assert.True(gm.gamePaused);
        Assert.Equal(CursorLockMode.None, input.CursorLock);
        input.SetFocus(false);
        host.Step(2, 0.02f);
        input.SetFocus(true);
        host.Step(2, 0.02f);
        Assert.True(gm.gamePaused);
        Assert.True(gm.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void Without_a_window_flight_never_captures_the_pointer()
    {
        using var host = Level(window: false);
        host.StepSeconds(9f, 0.02f);
        // Shows that flight has really begun; during the cutscene the pointer is free in any case,
        // and the next check would prove nothing.
        Assert.True(GameManager.instance!.gameStarted);
        Assert.Equal(CursorLockMode.None, host.RequireService<InputState>().CursorLock);
    }

    [Fact]
    public void In_the_menu_focus_loss_only_mutes()
    {
        using var menu = new MenuFixture();
        var input = menu.Host.RequireService<InputState>();
        input.SetFocus(false);
        menu.Host.Step(3, MenuFixture.Dt);
        // Time must keep running at full speed here, as there is no level to pause.
        Assert.Equal(1f, menu.Host.Time.TimeScale);
        Assert.True(menu.Parts.MainPanel.ActiveSelf);
        Assert.True(menu.Host.RequireService<AudioMixer>().Muted);
        input.SetFocus(true);
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.False(menu.Host.RequireService<AudioMixer>().Muted);
    }
}
