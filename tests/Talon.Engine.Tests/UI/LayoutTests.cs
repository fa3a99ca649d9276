using System.Numerics;
using Talon.Engine.UI;

namespace Talon.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1920f, 1080f, 1.5f)]
    [InlineData(1024f, 768f, 0.9237604f)]
    [InlineData(2560f, 1080f, 1.7320508f)]
    public void CornersStayCorners_AndSizesScaleWithTheWindow(float width, float height, float scale)
    {
        RectTransform? topRight = null, bottomLeft = null, stretched = null, centre = null;
        using var f = new UiFixture(canvas =>
        {
            topRight = UiFactory.Rect(canvas, "TopRight", Vector2.One, new Vector2(-20f, -20f), new Vector2(200f, 80f));
            bottomLeft = UiFactory.Rect(canvas, "BottomLeft", Vector2.Zero, new Vector2(20f, 20f), new Vector2(100f, 100f));
            stretched = UiFactory.Rect(canvas, "Stretched", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(10f);
            centre = UiFactory.Rect(canvas, "Centre", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(300f, 60f));
            centre.Pivot = new Vector2(0.5f, 0.5f);
            stretched.GameObject.AddComponent<Image>();
        }, width, height);

        const int digits = 2;
        Assert.Equal(width - 20f * scale, topRight!.ScreenRect.Max.X, digits);
        Assert.Equal(height - 20f * scale, topRight.ScreenRect.Max.Y, digits);
        Assert.Equal(200f * scale, topRight.ScreenRect.Width, digits);
        Assert.Equal(20f * scale, bottomLeft!.ScreenRect.X, digits);
        Assert.Equal(100f * scale, bottomLeft.ScreenRect.Height, digits);
        Assert.Equal(Rounded(new ScreenRect(10f * scale, 10f * scale, width - 20f * scale, height - 20f * scale)), Rounded(stretched!.ScreenRect));
        Assert.Equal(width / 2f, centre!.ScreenRect.Center.X, digits);
        Assert.Equal(height / 2f + 100f * scale, centre.ScreenRect.Center.Y, digits);
        Assert.Equal(scale, f.Host.FindObjectOfType<Canvas>()!.ScaleFactor, 4);
    }

    [Fact]
    public void ChildrenFollowTheirParentAndItsScale()
    {
        RectTransform? parent = null, child = null;
        using var f = new UiFixture(canvas =>
        {
            parent = UiFactory.Rect(canvas, "Panel", Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 200f));
            parent.Pivot = Vector2.Zero;
            child = UiFactory.Rect(parent.Transform, "Corner", Vector2.One, Vector2.Zero, new Vector2(50f, 50f));
        });

        Assert.Equal(new Vector2(500f, 300f), child!.ScreenRect.Max);
        parent!.Scale = 0.5f;
        f.Ui.Layout();
        Assert.Equal(new Vector2(300f, 200f), child.ScreenRect.Max);
        Assert.Equal(25f, child.ScreenRect.Width);
    }

    private static ScreenRect Rounded(ScreenRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
