/*
 * Changes settings on a host with an empty scene and reads the result from the camera, mixer,
 * input or canvas itself. The constructor installs the engine services and the settings system,
 * and both share the one GameSettings object that the tests write to. Some effects are read
 * straight after the write and others after a step, so each test steps where its reader needs it.
 * The last concern is cost: a frame with settings at work must not allocate.
 */
using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.UI;
using Talon.Game.Settings;

namespace Talon.Game.Tests.Settings;

/// <summary>What a change of a setting does to the engine, at once, on a bare host with the settings put to work.</summary>
[Collection("Allocation counts")]
public sealed class SettingsEffectTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly GameSettings _settings = new();
    private readonly Scene _scene;

    /// <summary>
    /// xUnit creates the class anew for each test, so no setting carries over. The settings system
    /// gets no file and works on the object passed in. The active scene can be read only once the
    /// host has started it.
    /// </summary>
    public SettingsEffectTests()
    {
        EngineServices.Install(_host);
        SettingsSystem.Install(_host, file: null, _settings);
        _host.Scenes.Register("t", _ => { });
        _host.Start("t");
        _scene = _host.Scenes.ActiveScene;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_view_settings_change_the_lens_distance_and_shake_of_player_cameras_only()
    {
        var eagle = _scene.CreateObject("Eagle").Transform;
        VirtualCamera Camera(string name, bool player)
        {
            var cam = _scene.CreateObject(name).AddComponent<VirtualCamera>();
            cam.Follow = eagle;
            cam.FollowOffset = new Vector3(0f, 1f, -4f);
            cam.PositionDamping = 0f;
            cam.FieldOfView = 50f;
            cam.Noise.Profile = NoiseProfile.Handheld();
            cam.Noise.AmplitudeGain = 1f;
            // This flag is the only difference between the two cameras, so any difference in the
            // result comes from it.
            cam.UsesViewSettings = player;
            return cam;
        }

        var follow = Camera("follow", player: true);
        var cutscene = Camera("cutscene", player: false);
        _settings.FieldOfViewOffset = 12f;
        _settings.CameraDistance = 1.5f;
        _settings.CameraShake = 0f;
        _host.Step(3);
        follow.UpdateState(0.02f);
        cutscene.UpdateState(0.02f);

        // The offset is added to the lens, 50 + 12 = 62, while the distance multiplies the whole
        // follow offset: (0, 1, -4) times 1.5 is (0, 1.5, -6). With no damping and no shake the
        // position can be compared exactly.
        Assert.Equal(62f, follow.State.FieldOfView);
        Assert.Equal(new Vector3(0f, 1.5f, -6f), follow.State.Position);
        Assert.Equal(50f, cutscene.State.FieldOfView);
        // The cutscene camera still shakes, so it must be off its offset, but by less than 1 unit.
        // Had the distance setting reached it, it would be about 2 units away.
        Assert.NotEqual(new Vector3(0f, 1f, -4f), cutscene.State.Position);
        Assert.InRange(Vector3.Distance(new Vector3(0f, 1f, -4f), cutscene.State.Position), 1e-4f, 1f);
    }

    [Fact]
    public void Bus_volumes_scale_their_sounds_under_the_master_and_the_background_mute_keeps_every_volume()
    {
        var mixer = _host.RequireService<AudioMixer>();
        var input = _host.RequireService<InputState>();
        mixer.HasDevice = true;
        var wind = _scene.CreateObject("Wind").AddComponent<AudioSource>();
        wind.Bus = AudioBus.Ambience;
        // Each clip holds one constant level and loops, so the expected output does not depend on
        // where playback stands.
        wind.Clip = new AudioClip("wind", [0.4f, 0.4f, 0.4f, 0.4f]);
        wind.Loop = true;
        wind.Play();
        var call = _scene.CreateObject("Call").AddComponent<AudioSource>();
        call.Clip = new AudioClip("call", [0.2f, 0.2f, 0.2f, 0.2f]);
        call.Loop = true;
        call.Play();
        mixer.ListenerVolume = 0.5f;
        // Stereo blocks; a change of volume is eased over a block, so the block's last frame tells.
        var out1 = new float[64];

        _settings.AmbienceVolume = 0.5f;
        _settings.EffectsVolume = 0f;
        mixer.Mix(out1);
        // Clip, bus and master multiply: 0.4 × 0.5 × 0.5 = 0.1 from the wind, and nothing from the
        // call, whose default bus follows the effects volume. Index ^2 is the left sample of the
        // last stereo frame.
        Assert.Equal(0.1f, out1[^2], 4);

        _settings.EffectsVolume = 1f;
        input.SetFocus(false);
        _host.Step();
        mixer.Mix(out1);
        Assert.Equal(0f, out1[^2]);
        input.SetFocus(true);
        _host.Step();
        mixer.Mix(out1);
        // With effects back at 1 the call adds 0.2 × 1 × 0.5 = 0.1 to the wind's 0.1. The mute has
        // left the master at 0.5, so nothing has to be restored.
        Assert.Equal(0.2f, out1[^2], 4);
        Assert.Equal(0.5f, mixer.ListenerVolume);

        // Without the option the game plays on in the background.
        _settings.MuteInBackground = false;
        input.SetFocus(false);
        _host.Step();
        mixer.Mix(out1);
        Assert.Equal(0.2f, out1[^2], 4);
    }

    [Theory]
    [InlineData(1f, false, 1f, false, 1f, 0.5f)]
    [InlineData(2f, false, 1f, false, 2f, 0.5f)]
    [InlineData(1f, true, 1f, false, -1f, 0.5f)]
    [InlineData(1f, false, 2f, true, 1f, -1f)]
    [InlineData(0.5f, true, 0.5f, true, -0.5f, -0.25f)]
    public void Sensitivity_and_invert_scale_the_climb_axis_while_thrust_keeps_the_stick(
        float mouse, bool invertMouse, float pad, bool invertPad, float mouseClimb, float padClimb)
    {
        var input = _host.RequireService<InputState>();
        _settings.MouseSensitivity = mouse;
        _settings.InvertMouseY = invertMouse;
        _settings.GamepadSensitivity = pad;
        _settings.InvertGamepadY = invertPad;

        input.SetMousePosition(new Vector2(100f, 100f));
        _host.Step(2);
        input.SetMousePosition(new Vector2(100f, 110f));
        _host.Step();
        // Ten pixels upward at sensitivity 1 give an axis of 1, so sensitivity 2 gives 2 and
        // inversion flips the sign.
        Assert.Equal(mouseClimb, input.GetAxis(InputBindings.MouseY), 4);

        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.RightY, 0.5f);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0.5f);
        // The mouse does not move in this step, so the climb axis now comes from the pad alone:
        // 0.5 at sensitivity 2, inverted, gives -1. The left stick must still read 0.5, because
        // thrust is neither scaled nor inverted.
        _host.Step();
        Assert.Equal(padClimb, input.GetAxis(InputBindings.MouseY), 4);
        Assert.Equal(0.5f, input.GetAxis(InputBindings.Vertical), 4);
    }

    [Fact]
    public void A_warm_frame_with_the_settings_at_work_allocates_nothing()
    {
        var eagle = _scene.CreateObject("Eagle").Transform;
        var cam = _scene.CreateObject("follow").AddComponent<VirtualCamera>();
        cam.Follow = eagle;
        cam.UsesViewSettings = true;
        cam.Noise.Profile = NoiseProfile.Handheld();
        var input = _host.RequireService<InputState>();
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.RightY, 0.5f);
        _settings.InvertGamepadY = true;
        _settings.CameraShake = 0.5f;
        // Warms the frame up first, so that one-time costs such as compiling methods do not fall
        // within the count.
        _host.Step(30);

        // Counts this thread's allocations only. The pointer moves on every frame, so the mouse
        // path does real work, and Vector2 is a struct that needs no heap.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            input.SetMousePosition(new Vector2(i, i));
            _host.Step();
            cam.UpdateState(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_interface_scale_multiplies_every_canvas_scale()
    {
        var canvas = UiFactory.Canvas(_scene, "Canvas");
        _host.Step();
        // The scale before the change is taken as the base, so the test does not depend on screen
        // size.
        var made = canvas.ScaleFactor;
        _settings.UiScale = 1.1f;
        _host.Step();
        Assert.Equal(made * 1.1f, canvas.ScaleFactor, 4);
    }
}
