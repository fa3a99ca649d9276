/*
 * Runs the hunting ground with photo mode built in, frame by frame through f.Step, and checks when
 * photo mode may start, what stands still while it is on and what comes back on leaving. Each test
 * builds its own fixture, arranges a situation, enters by F10 or TryEnter, and compares the host's
 * clock, the HUD, the camera or the capture service before and after. PhotoMode is reached through
 * a static instance, so the fixture must be created before PhotoFixture.Photo is read. The
 * ClockProbe in the scene gives the evidence that time stood still.
 */
using System.Numerics;
using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Rendering;
using Talon.Engine.Storage;
using Talon.Game.LevelFlow;
using Talon.Game.Photo;
using Talon.Game.Tests.Eagle;
using Talon.Game.Tests.LevelFlow;
using Xunit;

namespace Talon.Game.Tests.Photo;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// share static state such as PhotoMode.instance.
/// </summary>
[Collection("Run state")]
public sealed class PhotoModeTests
{
    /// <summary>
    /// The test compares these names as plain text. A name it does not know would run as normal
    /// play and expect a time scale of 1.
    /// </summary>
    public static TheoryData<string> Situations => new() { "normal", "slow motion near prey", "paused", "timed mode" };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Photo_mode_holds_every_clock_and_gives_back_the_exact_time_scale(string situation)
    {
        using var f = PhotoFixture.Create(new Vector3(0f, 2f, -30f), (scene, fx) =>
        {
            if (situation == "slow motion near prey")
            {
                EagleFixture.Prey(scene, AnimalType.goat, new Vector3(0f, 0f, 2.5f), ai: false);
            }
        }, mode: situation == "timed mode" ? 1 : 0);
        f.Gm.CurrentMission!.levelTime = 120f;
        f.FlyUp();
        if (situation == "slow motion near prey")
        {
            // From here the goat at (0, 0, 2.5) is about 3.3 m away, the root of 2.2² + 2.5². The
            // speeds and the body's velocity are cleared so that the eagle does not glide out of
            // range during the three steps.
            f.Eagle.Transform.SetPositionAndRotation(new Vector3(0f, 2.2f, 0f), Quaternion.Identity);
            f.Character.forwardSpeed = f.Character.meanForwardSpeed = 0f;
            f.Character.Body!.Velocity = Vector3.Zero;
            f.Step(3);
        }
        else if (situation == "paused")
        {
            f.Gm.PauseButtonFunction();
            f.Step();
        }

        var before = f.Host.Time.TimeScale;
        // Proves that the situation took hold. Without it a slow-motion row that never slowed down
        // would pass as a second normal row.
        Assert.Equal(situation switch { "slow motion near prey" => 0.5f, "paused" => 0f, _ => 1f }, before);

        PhotoFixture.Press(f, Key.F10);
        var photo = PhotoFixture.Photo;
        Assert.True(photo.IsActive);
        Assert.Equal(situation == "paused", photo.EnteredFromPause);
        // Sampled after entry, since Press has already run two frames. The comparisons below
        // therefore cover only the time spent inside photo mode.
        var clock = f.Host.Time.TimeSinceStart;
        var hunger = f.Hud.HungerBar.Value;
        var timeLeft = f.Gm.mytime;
        var eagleAt = f.Eagle.Transform.Position;

        // Flying the camera about uses the game's own keys; none of them reaches the eagle or the clock.
        f.Input.SetKey(Key.W, true);
        f.Input.SetKey(Key.F, true);
        f.Step(120);
        f.Input.SetKey(Key.W, false);
        f.Input.SetKey(Key.F, false);
        f.Step();

        var probe = PhotoFixture.Probe(f);
        // Guards the two checks below against passing on nothing, because a probe that saw no
        // frames would also report a largest step of 0 and no physics steps. The 120 steps above
        // are enough to pass 100.
        Assert.True(probe.FramesInPhotoMode > 100);
        Assert.Equal(0f, probe.LargestStepInPhotoMode);
        Assert.Equal(0, probe.PhysicsStepsInPhotoMode);
        Assert.Equal(clock, f.Host.Time.TimeSinceStart);
        Assert.Equal(hunger, f.Hud.HungerBar.Value);
        Assert.Equal(timeLeft, f.Gm.mytime);
        Assert.Equal(eagleAt, f.Eagle.Transform.Position);
        Assert.False(f.Character.attack);

        PhotoFixture.Press(f, Key.Escape);
        Assert.False(photo.IsActive);
        Assert.Equal(before, f.Host.Time.TimeScale);
        Assert.Equal(situation == "paused", f.Gm.gamePaused);
        Assert.Equal(situation == "paused", f.Gm.pausePanel!.ActiveSelf);
        Assert.True(f.Hud.GameCanvas.ActiveSelf);
        // A few more frames show that nothing overwrites the restored scale later. The slow-motion
        // goat is still near, so 0.5 must hold there too.
        f.Step(5);
        Assert.Equal(before, f.Host.Time.TimeScale);
    }

    /// <summary>
    /// The cutscene and the loading panel are set up while the scene is built; the other three
    /// situations are brought about after ten frames of running.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "opening cutscene", "full-screen advert", "level complete", "revive offer", "loading" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Photo_mode_is_not_offered_outside_play(string situation)
    {
        using var f = PhotoFixture.Create(new Vector3(0f, 2f, -30f), (scene, fx) =>
        {
            if (situation == "opening cutscene")
            {
                var mission = fx.Gm.levels[0]!;
                mission.cutsceneStart = true;
                mission.cutsceneStarting = LevelFixture.Cutscene(scene, mission, 5.0);
            }

            if (situation == "loading")
            {
                fx.Gm.loadingPanel = scene.CreateObject("loading");
            }
        });
        f.Step(10);
        switch (situation)
        {
            case "full-screen advert":
                // A failure rate of 0 takes chance out of the load, and the steps between the
                // calls let the 0.1 s latency pass before the advert is shown. The NotNull check
                // proves that an advert is up when F10 is pressed.
                var ads = HouseAdNetwork.Install(f.Host, new HouseAdSettings { LoadLatencySeconds = 0.1f, FailureRate = 0 });
                ads.SetSdkKey("key");
                ads.Initialize();
                f.Step(10);
                ads.LoadInterstitial("0123456789abcdef");
                f.Step(10);
                ads.ShowInterstitial("0123456789abcdef");
                f.Step();
                Assert.NotNull(ads.ShowingFormat);
                break;
            case "level complete":
                f.Gm.LevelComplete();
                f.Step();
                break;
            case "revive offer":
                f.Gm.Revive();
                f.Step();
                break;
        }

        // Read after the situation is set up, because each may run at its own time scale. Neither
        // the key nor the direct call may change it.
        var scale = f.Host.Time.TimeScale;
        PhotoFixture.Press(f, Key.F10);
        Assert.False(PhotoFixture.Photo.IsActive);
        Assert.False(PhotoFixture.Photo.TryEnter());
        Assert.Equal(scale, f.Host.Time.TimeScale);
    }

    [Fact]
    public void Leaving_with_Esc_from_the_pause_panel_returns_to_it_without_resuming()
    {
        using var f = PhotoFixture.Create(new Vector3(0f, 2f, -30f));
        f.FlyUp();
        f.Gm.PauseButtonFunction();
        f.Step();
        Assert.True(PhotoFixture.Photo.TryEnter());
        f.Step();
        // The panel must be hidden during photo mode, or finding it active after Esc would not
        // show that it was brought back.
        Assert.False(f.Gm.pausePanel!.ActiveSelf);

        // The same Esc that leaves photo mode must not also press the pause panel's resume.
        PhotoFixture.Press(f, Key.Escape);
        Assert.False(PhotoFixture.Photo.IsActive);
        Assert.True(f.Gm.gamePaused);
        Assert.True(f.Gm.pausePanel.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);
    }

    /// <summary>
    /// The first value says whether the camera stays in orbit, the second which key is held down
    /// for the whole flight.
    /// </summary>
    public static TheoryData<bool, Key> Flights => new()
    {
        { false, Key.W },
        { false, Key.S },
        { false, Key.E },
        { true, Key.S },
        { true, Key.E },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_free_camera_moves_on_real_time_but_stays_near_the_eagle_and_above_the_ground(bool orbit, Key held)
    {
        using var f = PhotoFixture.Create(new Vector3(0f, 2f, -30f));
        f.FlyUp();
        Assert.True(PhotoFixture.Photo.TryEnter());
        var cam = PhotoFixture.Photo.photoCamera!;
        if (!orbit)
        {
            // Entering leaves the camera in orbit, so a single toggle gives free flight.
            cam.ToggleOrbit();
        }

        f.Step();
        Assert.Same(cam.Camera, Camera.Live(f.Host));
        var start = cam.Transform.Position;
        // One sample is enough for the whole loop, because the eagle does not move while the time
        // scale is 0.
        var eagle = f.Eagle.Transform.Position;
        f.Input.SetKey(Key.LeftShift, true);
        f.Input.SetKey(held, true);
        var farthest = 0f;
        var lowest = float.MaxValue;
        for (var i = 0; i < 600; i++)
        {
            f.Step();
            var p = cam.Transform.Position;
            farthest = MathF.Max(farthest, Vector3.Distance(p, eagle));
            // Height is taken from the ground under the camera, not from zero: a camera at 5 over
            // ground at 3 counts as 2. Both extremes are updated each frame, so overshooting a
            // limit and coming back still fails.
            lowest = MathF.Min(lowest, p.Y - EagleFixture.Ground(p.X, p.Z));
        }

        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(Vector3.Distance(start, cam.Transform.Position) > 0.5f, "the camera did not move at time scale 0");
        Assert.True(farthest <= PhotoCamera.MaxDistance + 1e-3f, $"{farthest} m from the eagle");
        Assert.True(lowest >= PhotoCamera.GroundClearance - 1e-3f, $"{lowest} m above the ground");
    }

    [Fact]
    public void Photos_go_to_the_pictures_folder_under_new_names_with_a_log_line()
    {
        // Declared outside the try so that the finally block can delete it. The fixture lives
        // inside the try and is disposed before the deletion.
        var root = Path.Combine(Path.GetTempPath(), "talon-photos-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var f = PhotoFixture.Create(new Vector3(0f, 2f, -30f));
            var paths = DataPaths.Under(root);
            // Both services are in place before F10, since entering must already switch the
            // capture on and the paths keep the pictures in the temporary folder.
            f.Host.SetService(paths);
            var capture = new FakeCapture();
            f.Host.SetService<IPhotoCapture>(capture);
            f.FlyUp();
            PhotoFixture.Press(f, Key.F10);
            Assert.True(capture.Enabled);
            PhotoFixture.Press(f, Key.Alpha5);
            Assert.Equal(PhotoFilter.BlackAndWhite, capture.Filter);
            // Two shots follow within a few frames, most likely in the same second, so a name made
            // of the time alone would repeat. The optional number at the end of the pattern below
            // leaves room for telling them apart.
            PhotoFixture.Press(f, Key.Space);
            PhotoFixture.Press(f, Key.Space);

            Assert.Equal(2, PhotoFixture.Photo.PhotosSaved);
            Assert.Equal(2, capture.Shots.Select(s => s.Path).Distinct().Count());
            foreach (var shot in capture.Shots)
            {
                Assert.Equal(paths.PicturesFolder, Path.GetDirectoryName(shot.Path));
                Assert.Matches(@"^Talon-\d{4}(-\d{2}){5}(-\d+)?\.png$", Path.GetFileName(shot.Path));
                Assert.Contains(f.Log.Lines, l => l.Contains($"Photo saved to '{shot.Path}'", StringComparison.Ordinal));
            }

            Assert.True(PhotoFixture.Photo.toast!.ActiveSelf);
            PhotoFixture.Press(f, Key.F10);
            Assert.False(capture.Enabled);
        }
        finally
        {
            // The folder is missing if the test failed before anything was written, and
            // Directory.Delete would then throw and hide the real failure.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    [Fact]
    public void A_hunting_frame_with_its_marker_and_a_photo_mode_frame_allocate_nothing_once_warm()
    {
        using var f = PhotoFixture.Create(new Vector3(0f, 2f, -30f),
            (scene, _) => EagleFixture.Prey(scene, AnimalType.goat, new Vector3(0f, 0f, 2.5f), ai: false));
        f.FlyUp();
        f.Health.notDecreasing = true;
        f.Eagle.Transform.SetPositionAndRotation(new Vector3(0f, 2.2f, 0f), Quaternion.Identity);
        f.Character.forwardSpeed = f.Character.meanForwardSpeed = 0f;
        // Warm-up frames let one-time allocations happen before measuring. The marker check that
        // follows makes sure the measured frames include a marker at work.
        f.Step(120);
        Assert.Equal(Talon.Game.Eagle.PreyMarkerState.Catchable, f.Host.FindObjectOfType<Talon.Game.Eagle.PreyMarker>()!.State);
        // This counter only grows and covers this thread alone, so a difference of 0 over 100
        // frames means that not one of them allocated here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.True(PhotoFixture.Photo.TryEnter());
        // The keys keep the camera under control input while it is measured. Photo mode runs other
        // code than the hunt, so it gets its own warm-up.
        f.Input.SetKey(Key.W, true);
        f.Input.SetKey(Key.Q, true);
        f.Step(120);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_hud_and_a_showing_banner_leave_the_picture_and_come_back_after()
    {
        using var f = PhotoFixture.Create(new Vector3(0f, 2f, -30f));
        var ads = HouseAdNetwork.Install(f.Host, new HouseAdSettings { LoadLatencySeconds = 0.1f, FailureRate = 0 });
        ads.SetSdkKey("key");
        ads.Initialize();
        f.Step(10);
        ads.CreateBanner("0123456789abcdef", AdPosition.BottomCenter);
        ads.ShowBanner("0123456789abcdef");
        f.FlyUp();
        // The banner must be visible first, or finding it hidden in photo mode would prove
        // nothing.
        Assert.True(ads.BannerObject!.ActiveSelf);

        PhotoFixture.Press(f, Key.F10);
        Assert.True(PhotoFixture.Photo.overlay!.ActiveSelf);
        Assert.False(f.Hud.GameCanvas.ActiveSelf);
        Assert.False(ads.BannerObject.ActiveSelf);
        // The banner has to stay hidden over many frames, not just at the moment of entry.
        f.Step(30);
        Assert.False(ads.BannerObject.ActiveSelf);

        PhotoFixture.Press(f, Key.F10);
        Assert.False(PhotoFixture.Photo.overlay.ActiveSelf);
        Assert.True(f.Hud.GameCanvas.ActiveSelf);
        Assert.True(ads.BannerObject.ActiveSelf);
    }
}
