/*
 * Drives a menu scene frame by frame with scripted pointer input and sound, and reports the bytes
 * and time each frame costs. The local Frame function is the unit of work: it sets the input, runs
 * the host's frame, lays out the interface again and mixes into a reused buffer. Warm-up, the
 * allocation loop and the timed blocks all call it in turn and share its frame counter, so the
 * pointer's path carries on from one phase to the next. A final check makes sure the menu was
 * really clicked and drawn.
 */
using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.UI;

namespace Talon.Bench.Scenarios;

/// <summary>A busy menu frame: 60 buttons with labels, 4 sliders and the on-screen stick laid out and hit-tested while the
/// pointer sweeps over them, input polled, and 8 voices mixed for a frame's worth of sound.</summary>
public sealed class UiInputAudioScenario : IScenario
{
    private const int Buttons = 60;

    /// <inheritdoc />
    public string Name => "ui";

    /// <inheritdoc />
    public string Description => "bytes and microseconds per frame of layout, pointer, navigation and mixing on a busy menu";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        EngineServices.Install(host);
        var input = host.RequireService<InputState>();
        var mixer = host.RequireService<AudioMixer>();
        var ui = host.RequireService<UiSystem>();
        mixer.HasDevice = true;
        var clicks = 0;
        host.Scenes.Register("bench", scene =>
        {
            var canvas = UiFactory.Canvas(scene, "Canvas").Transform;
            var panel = UiFactory.Panel(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 680f)).Transform;
            for (var i = 0; i < Buttons; i++)
            {
                // Ten columns by six rows, 118 apart across and 70 down: button 37 is column 7,
                // row 3, at (846, -230).
                var b = UiFactory.Button(panel, "B" + i, "Button " + i, new Vector2(0f, 1f), new Vector2(20f + (i % 10) * 118f, -20f - (i / 10) * 70f), new Vector2(110f, 60f));
                b.OnClick.AddListener(() => clicks++);
            }

            for (var i = 0; i < 4; i++)
            {
                UiFactory.Slider(panel, "S" + i, new Vector2(0f, 0f), new Vector2(40f, 40f + i * 40f), new Vector2(500f, 16f), 0f, 10f, i);
            }

            UiFactory.Stick(canvas, "Stick", Vector2.Zero, new Vector2(40f, 40f), 200f);
        });
        host.Start("bench");
        var source = host.Scenes.ActiveScene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = SoundBank.WindLoop;
        source.Loop = true;
        source.Play();
        // Allocated once and reused, so the buffer adds nothing to the bytes counted per frame.
        var buffer = new float[AudioClip.DefaultSampleRate / 60];
        var frame = 0;

        void Frame()
        {
            // Input is set before the host's frame so that this frame sees it. The pointer wraps
            // separately on each axis: at frame 200, x is 60 + 1400 % 1160 = 300 and y is 120 +
            // 600 % 500 = 220.
            frame++;
            // The pointer sweeps across the buttons; every 30th frame is a click.
            input.SetMousePosition(new Vector2(60f + frame * 7 % 1160, 120f + frame * 3 % 500));
            // Held for two frames and released for 28, so each press is followed by the release
            // that ends it.
            input.SetMouseButton(MouseButton.Left, frame % 30 < 2);
            if (frame % 45 == 0)
            {
                // Seven one-shots on top of the looping clip make up the eight voices.
                for (var i = 0; i < 7; i++)
                {
                    source.PlayOneShot(SoundBank.ButtonClick, 0.5f);
                }
            }

            host.RunFrame(1f / 60f);
            ui.Layout(); // the desktop lays out a second time before drawing
            mixer.Mix(buffer);
        }

        Measure.WarmUp(Frame, minimumRuns: 600, minimumSeconds: 2);
        const int frames = 3_000;
        // Taken before the timed blocks run, so whatever Measure.Blocks allocates for its results
        // is not counted.
        var before = Measure.AllocatedBytes();
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }

        var bytesPerFrame = (double)(Measure.AllocatedBytes() - before) / frames;
        var blocks = Measure.Blocks(Frame, blocks: 21, perBlock: 100);
        report.Add(Name, "bytes_per_frame", Math.Round(bytesPerFrame, 2), "B", "60 buttons, 4 sliders, a stick, 8 voices");
        report.Add(Name, "us_per_frame", Math.Round(Measure.Median(blocks) / 1000.0, 1), "us", $"spread {Measure.Spread(blocks):P0} over 21 blocks");
        // Clicks from the warm-up count too. With 60 buttons the draw list needs at least 120
        // graphics, two for each button.
        if (clicks == 0 || ui.DrawList.Count < Buttons * 2)
        {
            throw new InvalidOperationException($"The menu did not run: {clicks} clicks, {ui.DrawList.Count} graphics.");
        }
    }
}
