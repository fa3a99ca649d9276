/*
 * Draws world labels over the finished picture in two passes. DrawLabels first projects the
 * registered labels to window pixels, dropping those that are empty, too far or behind the camera,
 * and sorts the rest nearest first. In that order plain labels are drawn where they fall, while
 * plated ones go through TryPlace, which tests them against the boxes already kept in _placed. The
 * spot list and box array are reused between frames. Run calls this last, outside photo mode.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Talon.Desktop.Rendering;

/// <summary>World labels: drawn in the interface's font over the picture, plated names laid out so none overlaps.</summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Collection stops at this many spots and each spot places at most one plate, so _placed
    /// cannot overflow.
    /// </summary>
    private const int MaxPlacedLabels = 128;
    private readonly List<LabelSpot> _labelSpots = new(MaxPlacedLabels);
    private readonly Rectangle[] _placed = new Rectangle[MaxPlacedLabels];
    private readonly Dictionary<string, byte[]> _labelText = new(64, StringComparer.Ordinal);
    private static readonly NearestFirst s_nearestFirst = new();

    /// <summary>The font world labels are drawn in (the interface's); raylib's own until one is given.</summary>
    internal Font? LabelFont { get; set; }

    private void DrawLabels(GameHost host, Matrix4x4 viewProj, Vector3 cameraPos, int width, int height)
    {
        var labels = RenderRegistry.Of(host).Labels;
        // Label sizes are given for a window 720 pixels high: at 1080 the scale is 1.5, so a size
        // of 20 is drawn at 30.
        var scale = height / 720f;
        var fonts = host.GetService<Talon.Desktop.Ui.UiFonts>();
        var font = LabelFont ?? fonts?.Regular ?? Raylib.GetFontDefault();
        // Bare numbers that float up from a hit are bold, to read over anything behind them.
        var bold = fonts?.Bold ?? font;
        _labelSpots.Clear();
        for (var i = 0; i < labels.Count && _labelSpots.Count < MaxPlacedLabels; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0)
            {
                continue;
            }

            var p = label.Transform.Position;
            var distance = Vector3.Distance(p, cameraPos);
            if (distance > label.MaxDistance)
            {
                continue;
            }

            var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
            // W falls to zero and below at and behind the camera, where the divide would blow up
            // or mirror the label onto the screen.
            if (clip.W <= 0.1f)
            {
                continue;
            }

            // Maps -1 to 1 onto pixels, with Y turned over because the window counts down from its
            // top: 0.5, 0.5 in a 1280 by 720 window lands at 960, 180.
            var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            var y = (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * height;
            _labelSpots.Add(new LabelSpot(label, new Vector2(x, y), distance));
        }

        // The nearest names are placed first: they are the ones the picture is about.
        _labelSpots.Sort(s_nearestFirst);
        var placed = 0;
        for (var i = 0; i < _labelSpots.Count; i++)
        {
            var spot = _labelSpots[i];
            var label = spot.Label;
            var size = MathF.Round(label.Size * scale);
            var text = Utf8(label.Text);
            fixed (byte* t = text)
            {
                var measured = Raylib.MeasureTextEx(label.Plate ? font : bold, (sbyte*)t, size, 0f);
                // Plain labels reserve no box, so they may cross each other and the plates.
                if (!label.Plate)
                {
                    var at = new Vector2(MathF.Round(spot.Screen.X - measured.X / 2f), MathF.Round(spot.Screen.Y));
                    Raylib.DrawTextEx(bold, (sbyte*)t, at + new Vector2(2f, 2f), size, 0f, new RlColor(0, 0, 0, 150));
                    Raylib.DrawTextEx(bold, (sbyte*)t, at, size, 0f, ToRl(label.Color));
                    continue;
                }

                var padX = 8f * scale;
                var padY = 3f * scale;
                // The plate stands on the projected point, its bottom edge there and its text
                // centred across it.
                var box = new Rectangle(spot.Screen.X - measured.X / 2f - padX, spot.Screen.Y - measured.Y - padY * 2f, measured.X + padX * 2f, measured.Y + padY * 2f);
                if (!TryPlace(ref box, placed, height))
                {
                    continue;
                }

                _placed[placed++] = box;
                Raylib.DrawRectangleRounded(box, 0.5f, 8, new RlColor(24, 30, 38, 190));
                Raylib.DrawTextEx(font, (sbyte*)t, new Vector2(MathF.Round(box.X + padX), MathF.Round(box.Y + padY)), size, 0f, ToRl(label.Color));
            }
        }
    }

    // Moves a plate up (then down) by its own height until it is clear of those placed; false when it cannot be.
    private bool TryPlace(ref Rectangle box, int placed, int height)
    {
        var step = box.Height + 2f;
        for (var attempt = 0; attempt < 11; attempt++)
        {
            // Integer division pairs the attempts: 0, then -1, +1, -2, +2 and so on to -5, +5
            // steps. A plate 24 high has a step of 26, so it moves at most 130 pixels either way.
            var shift = attempt == 0 ? 0f : (attempt % 2 == 1 ? -1f : 1f) * step * ((attempt + 1) / 2);
            var tried = box with { Y = box.Y + shift };
            if (tried.Y < 0f || tried.Y + tried.Height > height || Overlaps(tried, placed))
            {
                continue;
            }

            box = tried;
            return true;
        }

        return false;
    }

    private bool Overlaps(Rectangle box, int placed)
    {
        for (var i = 0; i < placed; i++)
        {
            var o = _placed[i];
            if (box.X < o.X + o.Width && o.X < box.X + box.Width && box.Y < o.Y + o.Height && o.Y < box.Y + box.Height)
            {
                return true;
            }
        }

        return false;
    }

    // PERF: labels' texts as the zero-ended UTF-8 raylib reads, made once per text rather than every frame.
    private byte[] Utf8(string text)
    {
        if (!_labelText.TryGetValue(text, out var bytes))
        {
            // Changing texts would grow the cache without end, so it is emptied whole past this
            // count; an array already handed out stays valid for its holder.
            if (_labelText.Count > 1024)
            {
                _labelText.Clear();
            }

            // The extra byte keeps the zero of a new array and ends the string: "Hi" takes 3
            // bytes.
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            _labelText[text] = bytes;
        }

        return bytes;
    }

    private readonly record struct LabelSpot(WorldLabel Label, Vector2 Screen, float Distance);

    private sealed class NearestFirst : IComparer<LabelSpot>
    {
        public int Compare(LabelSpot a, LabelSpot b) => a.Distance.CompareTo(b.Distance);
    }
}
