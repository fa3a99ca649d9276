/*
 * Turns the UI system's draw list into Raylib calls once a frame. Run reads the window height
 * before anything is drawn, because ToRay needs it to flip UI rectangles, whose y grows upward,
 * into Raylib's top-down pixels. Images go through DrawImage, which chooses plain, scissored or
 * radial drawing; labels go through DrawLabel, which places the words of a cached TextLayout.
 * Sprite textures are cached too and refreshed when the sprite's version changes. Dispose frees
 * GPU resources, so it has to run before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using Talon.Engine.Core;
using Talon.Engine.UI;
using EngineColor = Talon.Engine.Core.Color;
using Image = Talon.Engine.UI.Image;
using RayColor = Raylib_cs.Color;

namespace Talon.Desktop.Ui;

/// <summary>
/// Draws the UI over the 3D picture: lays the canvases out for this frame, then draws each graphic in order —
/// rounded translucent panels, shapes, sprites, fills (horizontal, vertical, radial), text with the Inter font
/// (italics slanted) —
/// and the amber focus ring around the control that keyboard or gamepad navigation reached. Must be the last
/// drawing system of the frame.
/// </summary>
internal sealed class UiDrawer : IFrameSystem, IDisposable
{
    /// <summary>The focus ring's colour: the game's amber accent.</summary>
    private static readonly RayColor FocusColor = new(255, 183, 77, 255);

    private readonly UiSystem _ui;
    private readonly UiFonts _fonts;
    private readonly Dictionary<Label, TextLayout> _layouts = new();
    /// <summary>
    /// Version is that of the pixels last uploaded; TextureOf compares it with the sprite's to see
    /// whether the texture is stale.
    /// </summary>
    private readonly Dictionary<UiSprite, (Texture2D Texture, int Version)> _textures = new();
    private float _screenHeight;

    private UiDrawer(UiSystem ui, UiFonts fonts)
    {
        _ui = ui;
        _fonts = fonts;
    }

    /// <summary>The interface's font, for other text drawn over the picture (world labels).</summary>
    public Font RegularFont => _fonts.Regular;

    /// <summary>The interface's fonts.</summary>
    public UiFonts Fonts => _fonts;

    /// <summary>Installs the UI (headless part first) and registers the drawer in the draw phase. Needs an open window.</summary>
    public static UiDrawer Install(GameHost host)
    {
        var ui = UiSystem.Install(host);
        // The drawer owns these fonts and unloads them in Dispose, so whoever gets them from the
        // host or from Fonts must not draw with them after that.
        var fonts = UiFonts.Load(host.Log);
        // The 3D labels (the prey's combat text) are drawn in the same face as the interface.
        host.SetService(fonts);
        var drawer = new UiDrawer(ui, fonts);
        host.AddSystem(FramePhase.Draw, drawer);
        return drawer;
    }

    public void Run(GameHost host, FramePhase phase)
    {
        // Read anew each frame because the window can be resized; a stale height would shift
        // everything vertically.
        _screenHeight = Raylib.GetScreenHeight();
        _ui.Layout();
        var list = _ui.DrawList;
        // List order is paint order: a later graphic covers an earlier one.
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Label label:
                    DrawLabel(label);
                    break;
            }
        }

        if (_ui.ShowFocus && _ui.Focused is { IsActiveAndEnabled: true } focused)
        {
            var r = ToRay(focused.ScreenRect);
            var grow = 4f * (focused.TargetGraphic?.PixelScale ?? 1f);
            r = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow);
            var radius = (focused.TargetGraphic as Image)?.CornerRadius * focused.TargetGraphic!.PixelScale ?? 0f;
            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius + grow), 12, MathF.Max(2f, 3f * grow / 4f), FocusColor);
        }

        // Send the batch now: a screenshot taken after the frame's systems reads the framebuffer before EndDrawing.
        Rlgl.DrawRenderBatchActive();
        // Labels that have left the UI stay in the cache as keys, so it is emptied once it grows
        // past the limit. This comes after drawing, and labels still shown simply get a new layout
        // next frame.
        if (_layouts.Count > 4096)
        {
            _layouts.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
        _fonts.Dispose();
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte, so 0.5 becomes 128; the clamp keeps
    /// values outside 0 to 1 from leaving the byte range.
    /// </summary>
    private static RayColor ToRay(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side, not as a radius. A 200x40
    /// rectangle with a 10 px radius gives 2 * 10 / 40 = 0.5; radii of 20 px or more stop at 1,
    /// fully round ends.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var side = MathF.Min(r.Width, r.Height);
        return side <= 0f ? 0f : Math.Clamp(2f * radius / side, 0f, 1f);
    }

    /// <summary>
    /// UI rectangles are placed by their bottom edge, Raylib's by their top: on a 1080 px high
    /// screen, y = 100 with height 50 becomes y = 930.
    /// </summary>
    private Rectangle ToRay(ScreenRect r) => new(r.X, _screenHeight - (r.Y + r.Height), r.Width, r.Height);

    private void DrawImage(Image image)
    {
        var color = ToRay(image.DrawColor);
        // Alpha is tested after rounding to a byte, so a nearly faded-out image is skipped as
        // well.
        if (color.A == 0 || image.ScreenRect.Width <= 0f || image.ScreenRect.Height <= 0f)
        {
            return;
        }

        var rect = ToRay(image.ScreenRect);
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        // A full radial fill goes on to DrawShape, so the finished image has its real shape and
        // not a sector.
        if (image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(image, rect, color, fill);
            return;
        }

        var clipped = fill < 1f;
        if (clipped)
        {
            // The shape is drawn at full size and cut, so corners and sprites are not squashed.
            // Horizontal keeps the left part, the other case the bottom: a fill of 0.25 on 80 px
            // starts 60 px down and is 20 px high.
            var clip = image.FillMethod == FillMethod.Horizontal
                ? new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height)
                : new Rectangle(rect.X, rect.Y + rect.Height * (1f - fill), rect.Width, rect.Height * fill);
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }

        DrawShape(image, rect, color);
        if (clipped)
        {
            // The scissor is global Raylib state; left on, it would cut the graphics drawn after
            // this one.
            Raylib.EndScissorMode();
        }
    }

    private void DrawShape(Image image, Rectangle rect, RayColor color)
    {
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        switch (image.Shape)
        {
            case ImageShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(rect, Roundness(rect, image.CornerRadius * image.PixelScale), 12, color);
                break;
            case ImageShape.Circle:
                // Sides that differ by less than half a pixel count as equal. The circle call also
                // keeps a fractional centre, which the ellipse call cuts to whole pixels.
                if (MathF.Abs(rect.Width - rect.Height) < 0.5f)
                {
                    Raylib.DrawCircleV(center, rect.Width * 0.5f, color);
                }
                else
                {
                    Raylib.DrawEllipse((int)center.X, (int)center.Y, rect.Width * 0.5f, rect.Height * 0.5f, color);
                }

                break;
            case ImageShape.Ring:
                // The shorter side sets the outer radius, so the ring fits a rectangle that is not
                // square; a thickness beyond that radius gives a full disc.
                var outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
                Raylib.DrawRing(center, MathF.Max(0f, outer - image.RingThickness * image.PixelScale), outer, 0f, 360f, 48, color);
                break;
            case ImageShape.TriangleUp:
                // Top, bottom left, bottom right is counter-clockwise on screen, the order Raylib
                // needs; reversed, the triangle would be culled.
                Raylib.DrawTriangle(new Vector2(center.X, rect.Y), new Vector2(rect.X, rect.Y + rect.Height),
                    new Vector2(rect.X + rect.Width, rect.Y + rect.Height), color);
                break;
            // A sprite shape whose Sprite is null falls through to the default and shows as a
            // plain rectangle.
            case ImageShape.Sprite when image.Sprite != null:
                var texture = TextureOf(image.Sprite);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, color);
                break;
            default:
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    private void DrawRadial(Image image, Rectangle rect, RayColor color, float fill)
    {
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        // Raylib measures angles from the right, clockwise on screen, so -90 is the top. A fill of
        // 0.25 ends at 0, three o'clock, and uses 16 segments.
        const float top = -90f;
        var end = top + 360f * fill;
        var segments = Math.Max(4, (int)(64 * fill));
        if (image.Shape == ImageShape.Ring)
        {
            var outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
            Raylib.DrawRing(center, MathF.Max(0f, outer - image.RingThickness * image.PixelScale), outer, top, end, segments, color);
            return;
        }

        if (image.Shape == ImageShape.Circle)
        {
            Raylib.DrawCircleSector(center, MathF.Min(rect.Width, rect.Height) * 0.5f, top, end, segments, color);
            return;
        }

        // Any other shape: a sector big enough to cover it, clipped to the rectangle.
        var radius = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) * 0.5f;
        // Half the diagonal reaches the corners: a 30x40 rectangle needs a radius of 25 px.
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        Raylib.DrawCircleSector(center, radius, top, end, segments, color);
        Raylib.EndScissorMode();
    }

    private unsafe void DrawLabel(Label label)
    {
        if (label.Runs.Count == 0 || label.DrawColor.A <= 0f)
        {
            return;
        }

        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            _layouts[label] = layout;
        }

        var rect = ToRay(label.ScreenRect);
        var size = label.FontSize * label.PixelScale;
        layout.Update(label, _fonts, rect.Width, size);
        // The layout handles horizontal alignment only, so the block is anchored vertically here:
        // 40 px of text centred in 60 px starts 10 px down. Taller text overhangs the rectangle.
        var top = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + rect.Height - layout.Height,
            _ => rect.Y + (rect.Height - layout.Height) * 0.5f,
        };
        var baseColor = label.DrawColor;
        var pieces = layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            // A run's own colour keeps its hue but takes on the label's alpha, so coloured words
            // fade with the rest: 0.8 in a label at 0.5 gives 0.4.
            var c = piece.Color is { } own ? own with { A = own.A * baseColor.A } : baseColor;
            var font = piece.Bold ? _fonts.Bold : _fonts.Regular;
            // Whole pixels keep the glyphs from blurring between two texels.
            var at = new Vector2(MathF.Round(rect.X + piece.Offset.X), MathF.Round(top + piece.Offset.Y));
            fixed (byte* p = piece.Utf8)
            {
                if (piece.Italic)
                {
                    SlantedText.Draw(font, p, at, piece.Size, ToRay(c));
                }
                else
                {
                    Raylib.DrawTextEx(font, (sbyte*)p, at, piece.Size, 0f, ToRay(c));
                }
            }
        }
    }

    private Texture2D TextureOf(UiSprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var known))
        {
            if (known.Version != sprite.Version)
            {
                // This writes into the texture created at first sight of the sprite, so a sprite
                // must keep its width and height when its pixels change.
                Raylib.UpdateTexture(known.Texture, sprite.Pixels);
                _textures[sprite] = (known.Texture, sprite.Version);
            }

            return known.Texture;
        }

        // The blank image only gives the texture its size and its 8-bit RGBA format, which
        // sprite.Pixels must match; its CPU copy is freed once uploaded.
        var image = Raylib.GenImageColor(sprite.Width, sprite.Height, RayColor.Blank);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, sprite.Pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[sprite] = (texture, sprite.Version);
        return texture;
    }
}
