using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.UI;

namespace Talon.Game.Eagle;

/// <summary>
/// What the HUD's markers over the world share: projecting a point into clip space, placing a marker over it on a
/// canvas, and the chevron that stands at the screen's edge toward a point that is off screen.
/// </summary>
public static class ScreenMarkers
{
    /// <summary>A chevron for each of eight directions, the first pointing right and each next 45° anticlockwise.</summary>
    public static UiSprite[] EdgeSprites => _edgeSprites.Value;

    private static readonly Lazy<UiSprite[]> _edgeSprites = new(() =>
    {
        var sprites = new UiSprite[8];
        for (var i = 0; i < sprites.Length; i++)
        {
            var angle = i * MathF.PI / 4f;
            var (sin, cos) = MathF.SinCos(angle);
            sprites[i] = IconPainter.Paint("ThisWay" + i, 64, p =>
            {
                // Turned back to the chevron pointing right.
                var q = new Vector2(p.X * cos + p.Y * sin, -p.X * sin + p.Y * cos);
                var upper = IconPainter.Segment(q, new Vector2(-0.16f, 0.3f), new Vector2(0.22f, 0f));
                var lower = IconPainter.Segment(q, new Vector2(-0.16f, -0.3f), new Vector2(0.22f, 0f));
                return MathF.Min(upper, lower) - 0.07f;
            });
        }

        return sprites;
    });

    /// <summary>The screen the canvas is laid out for (the reference size before its first layout).</summary>
    public static Vector2 Screen(Canvas canvas) => canvas.Size.X > 0f ? canvas.ScreenSize : new Vector2(1280f, 720f);

    /// <summary>The camera's view-projection for <paramref name="canvas"/>'s screen.</summary>
    public static Matrix4x4 ViewProjection(Camera camera, Canvas canvas)
    {
        var screen = Screen(canvas);
        return camera.ViewMatrix * camera.ProjectionMatrix(screen.X / MathF.Max(1f, screen.Y));
    }

    /// <summary>True when a point at <paramref name="clip"/> is in front of the camera and inside the picture.</summary>
    public static bool OnScreen(Vector4 clip) => clip.W > 0.05f && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W;

    /// <summary>
    /// True when a mark <paramref name="size"/> canvas units across over the point at <paramref name="clip"/> lies
    /// wholly in the canvas's content area: a mark over a point behind an advert's place is not drawn over the advert.
    /// </summary>
    public static bool FitsContent(Canvas canvas, Vector4 clip, float size)
    {
        if (canvas.Size.X <= 0f)
        {
            return true;
        }

        var pixel = (new Vector2(clip.X / clip.W, clip.Y / clip.W) + Vector2.One) * 0.5f * canvas.ScreenSize;
        var half = size * 0.5f * canvas.ScaleFactor;
        var area = canvas.ContentArea;
        return pixel.X - half >= area.X && pixel.X + half <= area.X + area.Width && pixel.Y - half >= area.Y && pixel.Y + half <= area.Y + area.Height;
    }

    /// <summary>The canvas position of an on-screen point at <paramref name="clip"/>.</summary>
    public static Vector2 ToCanvas(Canvas canvas, Vector4 clip)
    {
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return canvas.Size.X > 0f ? canvas.FromScreen((ndc + Vector2.One) * 0.5f * canvas.ScreenSize) : ndc * new Vector2(640f, 360f);
    }

    /// <summary>
    /// Puts <paramref name="marker"/> at the edge of <paramref name="canvas"/> toward the point at <paramref name="clip"/>,
    /// <paramref name="inset"/> in from the sides and the top and bottom, and turns its chevron that way.
    /// </summary>
    public static void PlaceAtEdge(Image marker, Canvas canvas, Vector4 clip, Vector2 inset)
    {
        // The direction on screen from the centre. Behind the camera, dividing by the negative w would mirror the
        // picture, so the side is read from x alone and the marker goes to the bottom half: turn round.
        var dir = clip.W > 0.05f ? new Vector2(clip.X / clip.W, clip.Y / clip.W) : new Vector2(clip.X, -MathF.Abs(clip.Y) - 1f);
        if (dir.LengthSquared() < 1e-6f)
        {
            dir = -Vector2.UnitY;
        }

        var size = canvas.Size.X > 0f ? canvas.Size : new Vector2(1280f, 720f);
        var half = size * 0.5f - inset;
        var scale = MathF.Min(half.X / MathF.Max(1e-4f, MathF.Abs(dir.X)), half.Y / MathF.Max(1e-4f, MathF.Abs(dir.Y)));
        marker.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = dir * scale;
        var octant = (int)MathF.Round(MathF.Atan2(dir.Y, dir.X) / (MathF.PI / 4f));
        marker.Sprite = EdgeSprites[(octant % 8 + 8) % 8];
    }

    /// <summary>Shows or hides <paramref name="go"/> only when that changes it.</summary>
    public static void Show(GameObject go, bool show)
    {
        if (go.ActiveSelf != show)
        {
            go.SetActive(show);
        }
    }
}
