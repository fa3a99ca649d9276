using System.Numerics;
using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.Ads;

/// <summary>The house ads: the game promoting its own timed mode, eagles and glasses, drawn with the interface's
/// shapes and colours.</summary>
public static class TalonHouseAds
{
    private static readonly Color Slate = new(0.33f, 0.37f, 0.42f);
    private static readonly Color PaleHead = new(0.82f, 0.84f, 0.86f);
    private static readonly Color Belly = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Ink = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Sky = new(0.35f, 0.6f, 0.78f);
    private static readonly Color Gold = new(0.95f, 0.72f, 0.25f);

    /// <summary>The creatives, shown in turn.</summary>
    public static IReadOnlyList<HouseAdCreative> Creatives { get; } =
    [
        new("Timed mode", "Race the clock", "Timed mode: hunt, carry and fly the rings before the time runs out.", "Play timed mode", Clock),
        new("Golden harpy", "A golden harpy", "New eagles wait in the character screen: faster wings, tougher talons.", "See the eagles", GoldenEagle),
        new("Aviator glasses", "Aviator glasses", "Every eagle deserves shades. Pick a pair in the glasses shop.", "Visit the shop", Glasses),
        new("Hunger mode", "Feed the eaglets", "Fifteen levels of hunting over the forest. How far can you fly?", "Keep hunting", Eagle),
    ];

    /// <summary>The network's settings for this configuration.</summary>
    public static HouseAdSettings Settings(AdsConfig config) => new()
    {
        FailureRate = config.HouseAdFailureRate,
        Creatives = Creatives,
        Reward = new AdReward("coins", 1),
    };

    private static void Clock(RectTransform area)
    {
        Shape(area, ImageShape.Circle, Sky, 0f, 0f, 1f, 1f);
        Shape(area, ImageShape.Circle, Belly, 0.12f, 0.12f, 0.88f, 0.88f);
        Shape(area, ImageShape.Ring, UiTheme.Amber, 0.12f, 0.12f, 0.88f, 0.88f).RingThickness = 10f;
        Shape(area, ImageShape.RoundedRectangle, Ink, 0.48f, 0.48f, 0.52f, 0.78f).CornerRadius = 4f;
        Shape(area, ImageShape.RoundedRectangle, Ink, 0.48f, 0.47f, 0.72f, 0.53f).CornerRadius = 4f;
        Shape(area, ImageShape.Circle, UiTheme.Amber, 0.46f, 0.46f, 0.54f, 0.54f);
    }

    private static void Eagle(RectTransform area) => EagleShape(area, Slate);

    private static void GoldenEagle(RectTransform area) => EagleShape(area, Gold);

    private static void EagleShape(RectTransform area, Color back)
    {
        Shape(area, ImageShape.Circle, Sky with { A = 0.6f }, 0f, 0f, 1f, 1f);
        // Wings spread wide, the body, the white belly with its dark chest band, the pale head and the hooked beak.
        Shape(area, ImageShape.RoundedRectangle, back, 0.04f, 0.5f, 0.96f, 0.64f).CornerRadius = 20f;
        Shape(area, ImageShape.TriangleUp, back, 0.36f, 0.14f, 0.64f, 0.36f);
        Shape(area, ImageShape.Circle, back, 0.34f, 0.24f, 0.66f, 0.7f);
        Shape(area, ImageShape.Circle, Belly, 0.4f, 0.28f, 0.6f, 0.56f);
        Shape(area, ImageShape.Rectangle, Ink, 0.4f, 0.52f, 0.6f, 0.57f);
        Shape(area, ImageShape.Circle, PaleHead, 0.4f, 0.62f, 0.6f, 0.84f);
        Shape(area, ImageShape.Circle, Ink, 0.46f, 0.6f, 0.54f, 0.7f);
        Shape(area, ImageShape.Circle, Ink, 0.44f, 0.74f, 0.48f, 0.78f);
        Shape(area, ImageShape.Circle, Ink, 0.52f, 0.74f, 0.56f, 0.78f);
    }

    private static void Glasses(RectTransform area)
    {
        Shape(area, ImageShape.Circle, Sky with { A = 0.6f }, 0f, 0f, 1f, 1f);
        Shape(area, ImageShape.Circle, PaleHead, 0.18f, 0.14f, 0.82f, 0.86f);
        Shape(area, ImageShape.TriangleUp, Ink, 0.44f, 0.16f, 0.56f, 0.34f);
        Shape(area, ImageShape.Circle, Ink, 0.2f, 0.44f, 0.48f, 0.66f);
        Shape(area, ImageShape.Circle, Ink, 0.52f, 0.44f, 0.8f, 0.66f);
        Shape(area, ImageShape.Circle, UiTheme.Amber with { A = 0.5f }, 0.24f, 0.5f, 0.34f, 0.6f);
        Shape(area, ImageShape.Circle, UiTheme.Amber with { A = 0.5f }, 0.56f, 0.5f, 0.66f, 0.6f);
        Shape(area, ImageShape.Rectangle, Ink, 0.46f, 0.57f, 0.54f, 0.6f);
    }

    private static Image Shape(RectTransform area, ImageShape shape, Color color, float x0, float y0, float x1, float y1)
    {
        var rect = UiFactory.Rect(area.Transform, shape.ToString(), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = new Vector2(x0, y0);
        rect.AnchorMax = new Vector2(x1, y1);
        rect.SizeDelta = Vector2.Zero;
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
