/*
 * Runs the real gameplay scene with house adverts and checks that pause, adverts, photo mode and
 * the revive countdown can overlap without losing one another's hold on time. Run.Start brings the
 * game to a quiet point with adverts loaded, SlowDown puts it in slow motion, and
 * AssertStandsStill compares snapshots frame by frame while something holds the game. The later
 * tests listen to the mixer, the music layers and the player's volume across the same holds.
 * GameManager, PlayerHealth, PhotoMode and the ad script are reached through static instances, so
 * only one run may live at a time.
 */
using System.Numerics;
using Talon.Engine.Ads;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Ads;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Photo;
using Talon.Game.Progress;
using Talon.Game.Scenes;
using Xunit;

namespace Talon.Game.Tests.LevelFlow;

/// <summary>
/// Pause, full-screen adverts, photo mode, slow motion and the revive countdown meeting in the real gameplay scene
/// with the game's own house adverts: behind a hold nothing of the game moves, and letting go gives back exactly what
/// the rest of the game still asks for.
/// </summary>
[Collection("Run state")]
public sealed class GameTimeOwnerTests
{
    /// <summary>
    /// Fifty frames a second. A time scale of 0.5 slows the game but not these steps, so the
    /// seconds given to the helpers are real ones.
    /// </summary>
    private const float Dt = 1f / 50f;

    private sealed class Run : IDisposable
    {
        public GameHost Host { get; private init; } = null!;

        public MemoryPreferenceStore Prefs { get; private init; } = null!;

        public HouseAdNetwork Ads { get; private init; } = null!;

        /// <summary>
        /// Looked up on each use, so after a scene change it gives whatever manager the static
        /// instance then holds, and not the one from the start.
        /// </summary>
        public GameManager Gm => GameManager.instance!;

        public GameObject Eagle => Gm.player!;

        public HarpyEagleCharacterScript Character => Eagle.GetComponent<HarpyEagleCharacterScript>()!;

        public HarpyEagleUserControllerScript Controls => Eagle.GetComponent<HarpyEagleUserControllerScript>()!;

        public InputState Input => Host.GetService<InputState>()!;

        public GameObject? Prey { get; private set; }

        /// <summary>
        /// Returns a run in which play has begun, no advert is up, and both an interstitial and a
        /// rewarded advert are ready to show. The caller's prefs are applied after the defaults and
        /// can replace them.
        /// </summary>
        public static Run Start(int mode, Action<MemoryPreferenceStore>? prefs = null)
        {
            var store = new MemoryPreferenceStore();
            store.SetInt(PrefKeys.Ftm, 1);
            store.SetInt("firstAttack", 1);
            store.SetInt("firsttime", 1);
            prefs?.Invoke(store);
            var host = TalonGame.CreateHost(new GameStartOptions
            {
                Paths = DataPaths.Under(Path.GetTempPath()),
                Preferences = store,
                Seed = 5,
                Testing = (mode, 3),
                CatchHookExceptions = false,
            });
            // Every advert fills at once, so each request of the level flow really shows one.
            var ads = HouseAdNetwork.Install(host, new HouseAdSettings { FailureRate = 0, LoadLatencySeconds = 0.05f });
            host.Start(GameScenes.GamePlay);
            var run = new Run { Host = host, Prefs = store, Ads = ads };
            run.StepUntil(() => GameManager.instance is { gameStarted: true }, 60f);
            // The launch's app-open advert comes when it has loaded; close it, and wait for the level's adverts to be ready.
            for (var quiet = 0f; quiet < 1f || !run.Ads.IsInterstitialReady(MedaitionSetting.IntertetitalAdId)
                || !run.Ads.IsRewardedAdReady(MedaitionSetting.rewardedAdId); quiet += Dt)
            {
                if (run.AdUp)
                {
                    run.CloseAdvert();
                    quiet = 0f;
                }

                run.Step();
            }

            return run;
        }

        public bool AdUp => Ads.ShowingFormat != null;

        public void Dispose() => Host.Dispose();

        public void Step(int frames = 1) => Host.Step(frames, Dt);

        public void StepSeconds(float seconds) => Host.StepSeconds(seconds, Dt);

        /// <summary>
        /// The condition is looked at before each step, so one that already holds costs no frame. A
        /// last look after the loop counts a change made by the final step, and otherwise fails the
        /// test.
        /// </summary>
        public void StepUntil(Func<bool> condition, float seconds)
        {
            for (var t = 0f; t < seconds; t += Dt)
            {
                if (condition())
                {
                    return;
                }

                Step();
            }

            Assert.True(condition(), "the condition never came true");
        }

        /// <summary>Lets the advert on screen run its course to the close button and closes it.</summary>
        public void CloseAdvert()
        {
            if (!AdUp)
            {
                return;
            }

            // The button can be clicked only after the advert has run long enough, so this steps
            // until it is ready, for up to 30 s. The step after the click lets the game react
            // before the caller checks anything.
            StepUntil(() => Ads.CloseButton is { Interactable: true }, 30f);
            Ads.CloseButton!.Click();
            Step();
        }

        /// <summary>Holds the eagle still in the air with a prey of its own just ahead and below it, in the sensor's view.</summary>
        public void HoldPreyAhead(float distance)
        {
            var c = Character;
            // The speeds are cleared along with the body's velocity, so the eagle's own flight
            // values do not carry it away from the prey.
            c.upDown = 0f;
            c.forwardSpeed = 0f;
            c.meanForwardSpeed = 0f;
            c.maxForwardSpeed = 0f;
            c.Body!.Velocity = Vector3.Zero;
            var at = Eagle.Transform.Position;
            // The forward direction is flattened so that a pitched eagle still gets its prey level
            // ahead. It must not point straight up or down, because then nothing is left to
            // normalise.
            var forward = Eagle.Transform.Forward with { Y = 0f };
            forward = Vector3.Normalize(forward);
            var drop = 0.6f;
            // Solves the right triangle so that the straight line to the prey is exactly the asked
            // distance. For 2.5 with a drop of 0.6 this is the root of 6.25 - 0.36, about 2.43
            // ahead. The distance must be at least 0.6, or the root is not a number.
            var ahead = MathF.Sqrt((distance * distance) - (drop * drop));
            var place = at + (forward * ahead) - new Vector3(0f, drop, 0f);
            if (Prey == null)
            {
                Prey = PreyFactory.Create(Host.Scenes.ActiveScene, AnimalType.rabbit, place, null);
                // With its agent off and its body kinematic, the prey neither walks nor falls, so
                // it stays where the test put it. Later calls only move the same prey.
                Prey.GetComponent<Talon.Engine.Ai.AiAgent>()!.Enabled = false;
                var body = Prey.GetComponent<Rigidbody>();
                if (body != null)
                {
                    body.IsKinematic = true;
                }
            }
            else
            {
                Prey.Transform.Position = place;
            }
        }

        /// <summary>What must not change while the game is held: the clock, hunger, the eagle and the prey.</summary>
        public (float Clock, float Hunger, Vector3 Eagle, Vector3 Prey, float Revive) Snapshot() => (
            Gm.mytime,
            PlayerHealth.instance?.bars?.hungerSlider?.Value ?? -1f,
            Eagle.Transform.Position,
            Prey?.Transform.Position ?? default,
            Gm.revivePanel?.GetComponent<RevivePanel>()?.time ?? -1f);
    }

    private static void AssertStandsStill(Run run, int frames = 150)
    {
        var before = run.Snapshot();
        for (var i = 0; i < frames; i++)
        {
            // Compares after each frame and without tolerance, so even a tiny drift fails, and so
            // does a value that moves and comes back. The default 150 frames are 3 s.
            run.Step();
            Assert.Equal(before, run.Snapshot());
        }
    }

    private static void SlowDown(Run run)
    {
        // Prey held 2.5 units away is close enough to bring on slow motion. The check on the
        // target makes sure this prey caused it and not another one in the scene.
        run.HoldPreyAhead(2.5f);
        run.StepUntil(() => run.Host.Time.TimeScale == 0.5f, 2f);
        Assert.Same(run.Prey, run.Controls.target);
    }

    [Fact]
    public void Pausing_in_slow_motion_stops_the_game_and_resume_behind_its_advert_gives_the_slow_motion_back()
    {
        using var run = Run.Start(mode: 0);
        SlowDown(run);

        run.Gm.PauseButtonFunction();
        Assert.Equal(0f, run.Host.Time.TimeScale);
        Assert.True(run.Host.Time.PlaySuspended);
        // The keys that fly the eagle do nothing behind the panel.
        run.Input.SetKey(Key.Space, true);
        run.Input.SetKey(Key.P, true);
        AssertStandsStill(run);
        // The keys are let go before resuming, so that a key still held down cannot act once play
        // goes on.
        run.Input.SetKey(Key.Space, false);
        run.Input.SetKey(Key.P, false);
        Assert.False(run.Controls.Speed);

        run.Gm.ResumeButtonFunction();
        Assert.True(run.AdUp);
        // Resuming gives up the pause, but the advert now holds the game, so time stays at zero
        // without a gap between the two.
        Assert.Equal(0f, run.Host.Time.TimeScale);
        AssertStandsStill(run, frames: 100);
        run.CloseAdvert();
        // The scale returns to 0.5, not 1, because the prey is still ahead and slow motion is
        // still asked for.
        Assert.Equal(0.5f, run.Host.Time.TimeScale);
        Assert.False(run.Host.Time.PlaySuspended);
    }

    [Fact]
    public void An_interstitial_in_timed_mode_holds_the_clock_the_prey_and_the_eagle_until_it_closes()
    {
        using var run = Run.Start(mode: 1);
        SlowDown(run);
        var clock = run.Gm.mytime;

        AdsPluginScript.Instance!.ShowInterstitial();
        Assert.True(run.AdUp);
        // A flight input is held during the advert, so the eagle would have a reason to move if
        // the hold let anything through.
        run.Input.SetVirtualAxis("Vertical", 1f);
        AssertStandsStill(run, frames: 300);
        run.Input.SetVirtualAxis("Vertical", 0f);
        Assert.Equal(clock, run.Gm.mytime);

        run.CloseAdvert();
        Assert.Equal(0.5f, run.Host.Time.TimeScale);
        run.StepSeconds(1f);
        Assert.True(run.Gm.mytime < clock, "the clock runs again once the advert has gone");
    }

    [Fact]
    public void Photo_mode_from_the_pause_panel_keeps_the_game_still_and_hands_back_to_the_pause()
    {
        using var run = Run.Start(mode: 0);
        SlowDown(run);
        run.Gm.PauseButtonFunction();
        var photo = PhotoMode.instance!;
        Assert.True(photo.TryEnter());
        AssertStandsStill(run);

        photo.Leave();
        Assert.True(run.Gm.pausePanel!.ActiveSelf);
        // Leaving photo mode gives up only its own hold. The pause underneath still stands, so the
        // scale is 0 and not the 0.5 of the slow motion.
        Assert.Equal(0f, run.Host.Time.TimeScale);
        AssertStandsStill(run, frames: 20);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_revive_countdown_waits_behind_its_advert_and_only_a_watched_advert_revives(bool watched)
    {
        using var run = Run.Start(mode: 0);
        var hunger = PlayerHealth.instance!.bars!.hungerSlider!;
        // Empty hunger is what brings up the revive panel, so the test gets there through play and
        // not by calling the manager.
        hunger.Value = 0f;
        run.StepUntil(() => run.Gm.revivePanel!.ActiveSelf, 5f);
        var panel = run.Gm.revivePanel!.GetComponent<RevivePanel>()!;
        run.StepSeconds(2f);
        var left = panel.time;
        // About 8 s are left after 2 s of waiting. The range allows for the frames around the
        // opening of the panel.
        Assert.InRange(left, 7.5f, 8.5f);

        run.Gm.Showadd();
        Assert.Equal(AdFormat.Rewarded, run.Ads.ShowingFormat);
        if (watched)
        {
            // The house advert pays after 15 s, longer than the countdown itself: the advert, not the countdown, decides.
            run.StepSeconds(16f);
            Assert.Equal(left, panel.time);
            Assert.False(run.Gm.levelfailed);
            run.Ads.CloseButton!.Click();
            run.Step();
            Assert.False(run.Gm.revivePanel.ActiveSelf);
            Assert.False(run.Gm.levelfailed);
            // Hunger is filled again, but the frame stepped after closing may already have taken a
            // little off it, hence the 0.1.
            Assert.InRange(hunger.Value, hunger.MaxValue - 0.1f, hunger.MaxValue);
            Assert.True(run.Eagle.ActiveSelf);
            Assert.False(run.Eagle.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(left, panel.time);
        }
        else
        {
            run.StepSeconds(3f);
            Assert.Equal(left, panel.time);
            // Closed after 3 s, before the advert pays, so there is no revival. The panel stays
            // and the countdown goes on from where it stopped, failing the level within the
            // remaining time plus one second.
            run.Ads.CloseFullScreen();
            run.Step();
            Assert.True(run.Gm.revivePanel.ActiveSelf);
            run.StepUntil(() => run.Gm.levelfailed, left + 1f);
        }
    }

    [Fact]
    public void Alt_tabbing_away_pauses_the_level_and_coming_back_shows_no_advert_but_a_restored_window_does()
    {
        using var run = Run.Start(mode: 0);
        run.Input.SetFocus(false);
        run.Step(2);
        Assert.True(run.Gm.gamePaused);
        run.Input.SetFocus(true);
        run.StepSeconds(1f);
        // Coming back from a lost focus leaves the pause panel up for the player to close. Only a
        // window that was minimised and then restored brings the app-open advert.
        Assert.False(run.AdUp);
        Assert.True(run.Gm.pausePanel!.ActiveSelf);

        run.Input.SetMinimized(true);
        run.Step(2);
        run.Input.SetMinimized(false);
        run.StepSeconds(0.5f);
        Assert.Equal(AdFormat.AppOpen, run.Ads.ShowingFormat);
    }

    /// <summary>
    /// Measures what the mixer puts out, as the root mean square of the samples between two
    /// readings. Samples of 0.5 and -0.5 sum to 0.5 when squared, which over 2 gives 0.25 and a
    /// loudness of 0.5. Both channels are counted as separate samples.
    /// </summary>
    private sealed class Loudness : IMixTap
    {
        private double _sum;
        private long _count;

        /// <summary>
        /// The highest absolute sample of the whole run. Take does not clear it, so the check at
        /// the end of the test covers the play, the pause and the changes between them.
        /// </summary>
        public float Peak { get; private set; }

        public void Write(ReadOnlySpan<float> stereo, int rate)
        {
            foreach (var x in stereo)
            {
                _sum += x * x;
                Peak = MathF.Max(Peak, MathF.Abs(x));
            }

            _count += stereo.Length;
        }

        /// <summary>The loudness since the last reading, and starts counting again.</summary>
        public float Take()
        {
            // With no samples since the last reading the result is 0, which avoids dividing by
            // zero.
            var rms = _count == 0 ? 0f : (float)Math.Sqrt(_sum / _count);
            _sum = 0;
            _count = 0;
            return rms;
        }
    }

    [Fact]
    public void Behind_the_pause_the_worlds_sounds_stop_and_the_music_goes_on_quietly()
    {
        using var run = Run.Start(mode: 0);
        var mixer = run.Host.GetService<AudioMixer>()!;
        var ear = new Loudness();
        mixer.Tap = ear;
        run.StepSeconds(8f);

        (float World, float Music) Listen()
        {
            mixer.SetBusVolume(AudioBus.Music, 0f);
            run.StepSeconds(1f);
            ear.Take();
            run.StepSeconds(2f);
            var world = ear.Take();
            mixer.SetBusVolume(AudioBus.Music, 1f);
            mixer.SetBusVolume(AudioBus.Effects, 0f);
            mixer.SetBusVolume(AudioBus.Ambience, 0f);
            run.StepSeconds(1f);
            ear.Take();
            run.StepSeconds(2f);
            var music = ear.Take();
            mixer.SetBusVolume(AudioBus.Effects, 1f);
            mixer.SetBusVolume(AudioBus.Ambience, 1f);
            return (world, music);
        }

        var playing = Listen();
        run.Gm.PauseButtonFunction();
        run.Step(2);
        // The pause silences the listener as the level flow has always done; what is heard of the game is the music.
        mixer.ListenerVolume = 1f;
        var paused = Listen();
        Assert.True(playing.World > 0.003f, $"the world is heard in play ({playing.World})");
        Assert.True(playing.Music > 0.003f, $"the music plays ({playing.Music})");
        Assert.True(paused.World < playing.World * 0.05f, $"the world stops behind the pause ({paused.World} against {playing.World})");
        // Compared as a ratio to the music in play, so the loudness of the piece itself drops out.
        // The band is wide because the two readings hear different stretches of the music.
        Assert.InRange(paused.Music / playing.Music, AudioSystem.DuckedMusic * 0.5f, AudioSystem.DuckedMusic * 1.6f);
        Assert.True(ear.Peak < 1f);
    }

    [Fact]
    public void The_hunting_layer_and_the_tension_come_in_within_a_bar_of_a_target_and_of_slow_motion()
    {
        using var run = Run.Start(mode: 0);
        var music = run.Host.GetService<Talon.Game.Music.MusicDirector>()!;
        // Two bars without a target come first, to show that the hunting layer is silent until
        // there is one.
        run.StepSeconds(2f * Talon.Game.Music.MusicScore.BeatSeconds * Talon.Game.Music.MusicScore.BeatsPerBar);
        Assert.Equal(0f, music.LevelOf("hunt"));
        SlowDown(run);
        // Game time runs at half speed here, the music at its own: a bar and its fade are real seconds.
        var bar = Talon.Game.Music.MusicScore.BeatSeconds * Talon.Game.Music.MusicScore.BeatsPerBar;
        // Waits one bar for the layer to come in and one beat for its fade, with five percent to
        // spare. t adds up unscaled frame times, so slow motion does not stretch the wait.
        for (var t = 0f; t < (bar + Talon.Game.Music.MusicScore.BeatSeconds) * 1.05f; t += Dt)
        {
            run.Step();
        }

        Assert.True(music.LevelOf("hunt") > 0.8f, $"hunt {music.LevelOf("hunt")}");
        Assert.True(music.LevelOf("tension") > 0.7f, $"tension {music.LevelOf("tension")}");
    }

    public enum Leave
    {
        Resume,
        Restart,
        Next,
        Home,
    }

    /// <summary>
    /// A stored 0 is a player who wants silence and must stay 0. Null means that nothing was
    /// stored, and then the volume is 1. The two must not be mixed up when the pause gives the
    /// sound back.
    /// </summary>
    [Theory]
    [InlineData(Leave.Resume, 0f, 0f)]
    [InlineData(Leave.Resume, 0.4f, 0.4f)]
    [InlineData(Leave.Resume, null, 1f)]
    [InlineData(Leave.Restart, 0f, 0f)]
    [InlineData(Leave.Restart, 0.4f, 0.4f)]
    [InlineData(Leave.Restart, null, 1f)]
    [InlineData(Leave.Next, 0f, 0f)]
    [InlineData(Leave.Next, null, 1f)]
    [InlineData(Leave.Home, 0f, 0f)]
    [InlineData(Leave.Home, 0.4f, 0.4f)]
    public void The_players_volume_comes_back_after_the_pause_whatever_button_leaves_it(Leave button, float? stored, float volume)
    {
        using var run = Run.Start(mode: 0, prefs: p =>
        {
            // Matches only when a value is given, 0 included, so the null rows leave the key out
            // of the store.
            if (stored is { } v)
            {
                p.SetFloat(PrefKeys.Sound, v);
            }
        });
        var mixer = run.Host.GetService<AudioMixer>()!;
        run.Gm.PauseButtonFunction();
        Assert.Equal(0f, mixer.ListenerVolume);
        Action press = button switch
        {
            Leave.Resume => run.Gm.ResumeButtonFunction,
            Leave.Restart => run.Gm.RestartButtonFunction,
            Leave.Next => run.Gm.NextButtonFunction,
            _ => run.Gm.HomeButtonFunction,
        };
        press();
        // Checked before another frame is stepped: the press itself has to restore the volume, and
        // not a later update or the next scene.
        Assert.Equal(volume, mixer.ListenerVolume);
        // The next scene starts at the same volume, and nothing has been written over the player's own.
        run.CloseAdvert();
        // Three seconds give the buttons that leave the level time to load their scene, so the
        // second check also covers a volume set again at its start.
        run.StepSeconds(3f);
        Assert.Equal(volume, mixer.ListenerVolume);
        // The pause sets the listener to 0, and that 0 must not reach the stored preference, or
        // the player's choice would be lost at the next start.
        Assert.Equal(stored ?? 1f, run.Prefs.GetFloat(PrefKeys.Sound));
    }
}
