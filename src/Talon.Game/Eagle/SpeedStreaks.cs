using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

using Talon.Game.Art;

namespace Talon.Game.Eagle;

/// <summary>
/// The rush of air at speed: thin soft streaks that shoot out from the middle of the screen towards its edges and
/// fade, with a few soft motes drifting out among them. Each streak is a small picture of a tapered line drawn at
/// its own angle, so nothing needs turning; this component only slides and fades them, allocating nothing.
/// </summary>
public sealed class SpeedStreaks : Component
{
    /// <summary>Number of streaks.</summary>
    public const int StreakCount = 12;

    /// <summary>Number of motes.</summary>
    public const int MoteCount = 6;

    /// <summary>Seconds a streak takes from the inner ring to the edge.</summary>
    public float cycleSeconds = 0.5f;

    /// <summary>Opacity of a streak at its brightest.</summary>
    public float maxAlpha = 0.55f;

    private static readonly Vector2 Radii = new(600f, 330f);
    private static UiSprite[]? s_streaks;
    private static UiSprite? s_mote;

    private RectTransform[] _rects = [];
    private Image[] _images = [];
    private Vector2[] _directions = [];
    private float[] _offsets = [];
    private float _clock;

    /// <summary>Builds the streaks on <paramref name="canvas"/>, hidden; returns the component on their root.</summary>
    public static SpeedStreaks Build(Transform canvas)
    {
        var root = UiFactory.Rect(canvas, "SpeedLines", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        var streaks = root.GameObject.AddComponent<SpeedStreaks>();
        var count = StreakCount + MoteCount;
        streaks._rects = new RectTransform[count];
        streaks._images = new Image[count];
        streaks._directions = new Vector2[count];
        streaks._offsets = new float[count];
        var sprites = StreakSprites();
        for (var i = 0; i < count; i++)
        {
            var mote = i >= StreakCount;
            var angle = mote ? (i - StreakCount) * MathF.Tau / MoteCount + 0.5f : StreakAngle(i);
            var size = mote ? 16f : 150f;
            var rect = UiFactory.Rect(root.Transform, (mote ? "mote " : "line ") + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var image = rect.GameObject.AddComponent<Image>();
            image.Shape = ImageShape.Sprite;
            image.Sprite = mote ? MoteSprite() : sprites[i];
            image.Color = new Color(1f, 1f, 1f, 0f);
            image.RaycastTarget = false;
            streaks._rects[i] = rect;
            streaks._images[i] = image;
            streaks._directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Staggered so the streaks come one after another rather than in a ring.
            streaks._offsets[i] = Hash(i, 5);
        }

        root.GameObject.SetActive(false);
        return streaks;
    }

    /// <summary>How far out a streak or mote is along its path (0 inner ring, 1 past the edge) at the current time.</summary>
    public float Progress(int index) => ModelKit.Frac(_clock / (index >= StreakCount ? cycleSeconds * 2.2f : cycleSeconds) + _offsets[index]);

    /// <inheritdoc />
    protected override void OnEnable() => Place();

    /// <inheritdoc />
    protected override void Update()
    {
        _clock += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        for (var i = 0; i < _rects.Length; i++)
        {
            var p = Progress(i);
            var mote = i >= StreakCount;
            var reach = mote ? 0.35f + 0.7f * p : 0.5f + 0.65f * p;
            _rects[i].AnchoredPosition = _directions[i] * Radii * reach;
            var fade = MathF.Sin(p * MathF.PI);
            _images[i].Color = new Color(1f, 1f, 1f, fade * fade * (mote ? maxAlpha * 0.7f : maxAlpha));
        }
    }

    private static float StreakAngle(int i) => i * MathF.Tau / StreakCount + (Hash(i, 3) - 0.5f) * 0.35f;

    private static UiSprite[] StreakSprites()
    {
        if (s_streaks != null)
        {
            return s_streaks;
        }

        var sprites = new UiSprite[StreakCount];
        for (var i = 0; i < StreakCount; i++)
        {
            sprites[i] = Streak(StreakAngle(i), i);
        }

        return s_streaks = sprites;
    }

    // A line through the middle along the angle, thin and faint at its inner end, fuller outwards, soft at both ends.
    private static UiSprite Streak(float angle, int index)
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        // Picture rows run down the screen, the canvas's y runs up.
        var along = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        var across = new Vector2(-along.Y, along.X);
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f - half, y + 0.5f - half);
                var u = Vector2.Dot(d, along) / half;
                var v = Vector2.Dot(d, across);
                var width = 0.6f + 0.9f * Math.Clamp((u + 1f) * 0.5f, 0f, 1f);
                var ends = ModelKit.Smooth(-1f, -0.3f, u) * (1f - ModelKit.Smooth(0.55f, 1f, u));
                var a = ends * MathF.Exp(-(v * v) / (width * width));
                var o = (y * size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)Math.Clamp(a * 255f, 0f, 255f);
            }
        }

        return new UiSprite("speed streak " + index, size, size, pixels);
    }

    private static UiSprite MoteSprite()
    {
        if (s_mote != null)
        {
            return s_mote;
        }

        const int size = 16;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f - size * 0.5f, y + 0.5f - size * 0.5f).Length() / (size * 0.5f);
                var o = (y * size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(Math.Clamp(1f - d, 0f, 1f) * Math.Clamp(1f - d, 0f, 1f) * 255f);
            }
        }

        return s_mote = new UiSprite("speed mote", size, size, pixels);
    }

    private static float Hash(int i, int salt) => ModelKit.Hash(i, salt, 41);
}
