using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

using Talon.Game.Art;

namespace Talon.Game.Eagle;

/// <summary>
/// The glow of a meal: small soft green-white sparkles that rise around the eagle in the middle of the eating view,
/// twinkle and fade, then the effect switches itself off. Each sparkle is one small picture of a soft glint with a
/// faint cross of light; this component only slides and fades them, allocating nothing.
/// </summary>
public sealed class HealSparkles : Component
{
    /// <summary>Number of sparkles.</summary>
    public const int Count = 14;

    /// <summary>Seconds the effect shows before it switches itself off.</summary>
    public float duration = 2.2f;

    /// <summary>Seconds a sparkle takes to rise and fade.</summary>
    public float cycleSeconds = 1.1f;

    /// <summary>Opacity of a sparkle at its brightest.</summary>
    public float maxAlpha = 0.85f;

    private static readonly Color Tint = new(0.75f, 1f, 0.7f);
    private static UiSprite? s_glint;

    private RectTransform[] _rects = [];
    private Image[] _images = [];
    private Vector2[] _starts = [];
    private float[] _offsets = [];
    private float _clock;

    /// <summary>Seconds since the effect was last switched on.</summary>
    public float Clock => _clock;

    /// <summary>The sparkle pictures, for tests and tools.</summary>
    public IReadOnlyList<Image> Images => _images;

    /// <summary>Builds the sparkles on <paramref name="canvas"/>, hidden; returns the component on their root.</summary>
    public static HealSparkles Build(Transform canvas)
    {
        var root = UiFactory.Rect(canvas, "HealParticles", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        var sparkles = root.GameObject.AddComponent<HealSparkles>();
        sparkles._rects = new RectTransform[Count];
        sparkles._images = new Image[Count];
        sparkles._starts = new Vector2[Count];
        sparkles._offsets = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            var size = 14f + 16f * Hash(i, 4);
            var rect = UiFactory.Rect(root.Transform, "sparkle " + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var image = rect.GameObject.AddComponent<Image>();
            image.Shape = ImageShape.Sprite;
            image.Sprite = Glint();
            image.Color = Tint with { A = 0f };
            image.RaycastTarget = false;
            sparkles._rects[i] = rect;
            sparkles._images[i] = image;
            // Around the eagle, which the eating view keeps in the middle of the screen.
            sparkles._starts[i] = new Vector2((Hash(i, 1) - 0.5f) * 300f, (Hash(i, 2) - 0.7f) * 160f);
            sparkles._offsets[i] = Hash(i, 3);
        }

        root.GameObject.SetActive(false);
        return sparkles;
    }

    /// <summary>How far along its rise a sparkle is (0 just appeared, 1 faded out) at the current time.</summary>
    public float Progress(int index) => ModelKit.Frac(_clock / cycleSeconds + _offsets[index]);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _clock = 0f;
        Place();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (_clock >= duration)
        {
            GameObject.SetActive(false);
            return;
        }

        Place();
    }

    private void Place()
    {
        // The whole effect swells in and dies away; each sparkle rises, drifts a little and twinkles as it goes.
        var envelope = ModelKit.Smooth(0f, 0.25f, _clock) * (1f - ModelKit.Smooth(duration - 0.5f, duration, _clock));
        for (var i = 0; i < _rects.Length; i++)
        {
            var p = Progress(i);
            var sway = MathF.Sin((p + _offsets[i]) * MathF.Tau) * 10f;
            _rects[i].AnchoredPosition = _starts[i] + new Vector2(sway, p * 110f);
            var fade = MathF.Sin(p * MathF.PI);
            var twinkle = 0.75f + 0.25f * MathF.Sin((_clock * 9f) + i * 1.7f);
            _images[i].Color = Tint with { A = envelope * fade * fade * twinkle * maxAlpha };
        }
    }

    // A soft round glow with a brighter core and a faint four-pointed cross of light.
    private static UiSprite Glint()
    {
        if (s_glint != null)
        {
            return s_glint;
        }

        const int size = 32;
        var pixels = new byte[size * size * 4];
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var glow = MathF.Exp(-r * r * 9f);
                var core = MathF.Exp(-r * r * 40f);
                var cross = (MathF.Exp(-(dx * dx) * 400f) + MathF.Exp(-(dy * dy) * 400f)) * MathF.Max(0f, 1f - r) * 0.5f;
                var a = Math.Clamp(glow * 0.6f + core + cross, 0f, 1f);
                var o = (y * size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(a * 255f);
            }
        }

        return s_glint = new UiSprite("heal sparkle", size, size, pixels);
    }

    private static float Hash(int i, int salt) => ModelKit.Hash(i, salt, 57);
}
