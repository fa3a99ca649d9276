using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.Tweening;
using Talon.Game.Ads;
using Talon.Game.Art;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Talon.Game.Settings;

namespace Talon.Game;

/// <summary>Builds a host that runs the whole game: log sinks, the preference store, the run state and every scene.</summary>
public static class TalonGame
{
    /// <summary>Creates the game's host. The caller starts it (<see cref="GameHost.Start"/>) and disposes it on quit.</summary>
    public static GameHost CreateHost(GameStartOptions options)
    {
        RunState.Reset();
        var log = options.Log ?? new DebugLog();
        IPreferenceStore prefs = options.Preferences ?? new FilePreferenceStore(options.Paths.DataFolder, log);
        ProgressRules.RepairLoaded(prefs, log);
        var host = new GameHost(new HostOptions
        {
            Log = log,
            Preferences = prefs,
            Seed = options.Seed,
            CatchHookExceptions = options.CatchHookExceptions,
        });
        // Everything the game runs on, headless: the desktop plugs its window, sound and devices into these pieces.
        EngineServices.Install(host);
        // The player's controls are in place before the first frame reads them.
        ControlScheme.Install(host, options.Paths.SettingsFolder);
        Physics.Install(host);
        Tweens.Install(host);
        AnimationSystem.Install(host);
        host.SetService(options.Paths);
        host.SetService(AdsConfig.Load(options.Paths.ConfigFolder, log));
        // Read before the first frame: the window opens with them and every scene starts with them applied.
        // A run on a test's own preference store keeps its settings in memory as well.
        var settingsFile = options.Settings == null && options.Preferences == null ? new SettingsFile(options.Paths.SettingsFolder, log) : null;
        SettingsSystem.Install(host, settingsFile, options.Settings);
        GameScenes.Register(host, options.Testing);
        // The valley takes the longest to make of anything: it is made on a worker while the splash and the menu run.
        WorldBuilder.Prepare(GamePlayScene.WorldSeed);
        // So is its ground's collision, which a level's first frame would otherwise wait for.
        ValleyGround.Prepare(GamePlayScene.WorldSeed);
        // And the sound cues, synthesised in code, which the menu takes as it is built.
        Talon.Engine.Audio.SoundBank.Prepare();
        // And the valley's own voices, some first heard in the middle of play.
        Talon.Game.Ambient.ValleySounds.Prepare();
        // And the house ads' pictures, which the ad views show from the first menu.
        Talon.Game.Ads.HouseAdPictures.Prepare();
        // And the music, written in code, is rendered on a worker and follows the play from the splash on.
        Talon.Game.Music.MusicDirector.Install(host);
        // And the code a level runs is compiled on a worker while they run.
        CodeWarmup.Start();
        return host;
    }
}
