/*
 * Draws three red boxes with one mesh and one material in a real window, to check when
 * SceneRenderer draws a batch again as it was and when it rebuilds it. In the Draw phase Open
 * begins the drawing and the renderer draws the scene; then Frame reads the screen back and ends
 * the drawing. The first frame builds the batch, the second must reuse it, and the third, after a
 * box has moved, must not. Red pixels in each half of the screen show where the boxes really are.
 */
using System.Numerics;
using Raylib_cs;
using Talon.Desktop.Rendering;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Camera = Talon.Engine.Rendering.Camera;
using Color = Talon.Engine.Core.Color;
using Material = Talon.Engine.Rendering.Material;

namespace Talon.Desktop.Tests.Rendering;

/// <summary>
/// Tests in one xunit collection do not run side by side, which matters because raylib holds a
/// single window per process.
/// </summary>
[Collection("window")]
public class BatchWindowTests
{
    [WindowFact]
    public void Small_boxes_of_one_material_drawn_again_unchanged_when_still_and_where_they_are_now_when_one_moves()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "Talon batch test");
        try
        {
            using var host = new GameHost();
            var boxes = new GameObject[3];
            host.Scenes.Register("boxes", scene =>
            {
                var builder = new MeshBuilder();
                builder.AddBox(Vector3.Zero, Vector3.One);
                var mesh = builder.Build("box");
                var red = new Material("red", new Color(0.9f, 0.05f, 0.05f));
                for (var i = 0; i < boxes.Length; i++)
                {
                    boxes[i] = scene.CreateObject("box " + i);
                    // The boxes stand at x -3, -1.5 and 0, all below the middle of the view, so
                    // the upper half starts without red.
                    boxes[i].Transform.Position = new Vector3(-3f + i * 1.5f, -1.5f, 10f);
                    var r = boxes[i].AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.Material = red;
                }

                scene.CreateObject("camera").AddComponent<Camera>();
            });
            // Added before the renderer, because drawing must have begun and the screen been
            // cleared before the scene is drawn.
            host.AddSystem(FramePhase.Draw, new Open());
            using var renderer = new SceneRenderer();
            host.AddSystem(FramePhase.Draw, renderer);
            host.Start("boxes");

            // The counts of this frame are not used: it only builds the batch that the next one
            // should reuse.
            Frame(host);
            var still = Frame(host);
            var reusedWhenStill = renderer.BatchesReused;
            Assert.True(reusedWhenStill > 0, "a still batch was built again");
            Assert.True(still.Low > 200 && still.High == 0, $"boxes low {still.Low}, high {still.High}");

            // The last box goes up: the batch is made again, with the box at its new place.
            boxes[^1].Transform.Position = new Vector3(1.5f, 1.5f, 10f);
            var moved = Frame(host);
            // An unchanged count means this frame reused no batch. The pixel checks then show that
            // the rebuilt one has the box in its new place and not in the old.
            Assert.Equal(reusedWhenStill, renderer.BatchesReused);
            Assert.True(moved.High > 100, $"the moved box is not drawn where it is (high {moved.High})");
            Assert.True(moved.Low < still.Low, "the moved box is still drawn where it was");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Runs a frame and counts the red pixels below and above the middle of the screen.
    private static unsafe (int Low, int High) Frame(GameHost host)
    {
        host.RunFrame(1f / 60f);
        var image = Raylib.LoadImageFromScreen();
        // The screen is read before this call, while the frame just drawn is still in the buffer.
        Raylib.EndDrawing();
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                int low = 0, high = 0;
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = pixels[y * image.Width + x];
                        // Compares red with the other channels so that shaded sides count too:
                        // (120, 20, 20) passes, while the black background fails at the first
                        // test.
                        if (c.R > 90 && c.R > 2 * c.G && c.R > 2 * c.B)
                        {
                            // Image rows count down from the top, so a larger y is lower on the
                            // screen; the middle row counts as high.
                            if (y > image.Height / 2)
                            {
                                low++;
                            }
                            else
                            {
                                high++;
                            }
                        }
                    }
                }

                return (low, high);
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private sealed class Open : IFrameSystem
    {
        public void Run(GameHost host, FramePhase phase)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
    }
}
