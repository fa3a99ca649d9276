/*
 * Pins down where rectangles land on screen for a given window size, canvas scale and reserved
 * area. Each test builds a small canvas through UiFixture, which steps the host once, so the first
 * ScreenRect values can be read straight away. After any later change a test has to call
 * Ui.Layout() before it reads positions again. Y grows upwards, so Min is the bottom-left corner
 * and Max the top-right one.
 */
using System.Numerics;
using Talon.Engine.UI;

namespace Talon.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. 1024 by 768 gives min(0.8, 1.07)
    /// = 0.8 and 2560 by 1080 gives min(2, 1.5) = 1.5, so the rows cover both width and height as
    /// the limiting side.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1920f, 1080f, 1.5f)]
    [InlineData(1024f, 768f, 0.8f)]
    [InlineData(2560f, 1080f, 1.5f)]
    public void Corners_stay_corners_and_the_layout_fits_the_window(float width, float height, float scale)
    {
        RectTransform? topRight = null, bottomLeft = null, stretched = null, centre = null;
        using var f = new UiFixture(canvas =>
        {
            topRight = UiFactory.Rect(canvas, "TopRight", Vector2.One, new Vector2(-20f, -20f), new Vector2(200f, 80f));
            bottomLeft = UiFactory.Rect(canvas, "BottomLeft", Vector2.Zero, new Vector2(20f, 20f), new Vector2(100f, 100f));
            stretched = UiFactory.Rect(canvas, "Stretched", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(10f);
            centre = UiFactory.Rect(canvas, "Centre", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(300f, 60f));
            // With the pivot in the middle, the offset of 100 places the centre of the rectangle,
            // which is what the assertions on Center read.
            centre.Pivot = new Vector2(0.5f, 0.5f);
            stretched.GameObject.AddComponent<Image>();
        }, width, height);

        const int digits = 2;
        Assert.Equal(width - 20f * scale, topRight!.ScreenRect.Max.X, digits);
        Assert.Equal(height - 20f * scale, topRight.ScreenRect.Max.Y, digits);
        Assert.Equal(200f * scale, topRight.ScreenRect.Width, digits);
        Assert.Equal(20f * scale, bottomLeft!.ScreenRect.X, digits);
        Assert.Equal(100f * scale, bottomLeft.ScreenRect.Height, digits);
        // A margin of 10 on all four sides moves the origin by 10 but takes 20 off the width and
        // the height.
        Assert.Equal(Rounded(new ScreenRect(10f * scale, 10f * scale, width - 20f * scale, height - 20f * scale)), Rounded(stretched!.ScreenRect));
        Assert.Equal(width / 2f, centre!.ScreenRect.Center.X, digits);
        Assert.Equal(height / 2f + 100f * scale, centre.ScreenRect.Center.Y, digits);
        Assert.Equal(scale, f.Host.FindObjectOfType<Canvas>()!.ScaleFactor, 4);
    }

    [Fact]
    public void Children_follow_their_parent_and_its_scale()
    {
        RectTransform? parent = null, child = null;
        using var f = new UiFixture(canvas =>
        {
            parent = UiFactory.Rect(canvas, "Panel", Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 200f));
            parent.Pivot = Vector2.Zero;
            child = UiFactory.Rect(parent.Transform, "Corner", Vector2.One, Vector2.Zero, new Vector2(50f, 50f));
        });

        // The panel reaches from (100, 100) to (500, 300) and the child sits in its top-right
        // corner. Halving the scale shrinks the panel towards its bottom-left pivot, so that
        // corner moves to (100 + 200, 100 + 100).
        Assert.Equal(new Vector2(500f, 300f), child!.ScreenRect.Max);
        parent!.Scale = 0.5f;
        f.Ui.Layout();
        Assert.Equal(new Vector2(300f, 200f), child.ScreenRect.Max);
        Assert.Equal(25f, child.ScreenRect.Width);
    }

    /// <summary>
    /// A strip is as deep as the box plus a gap of 8: 720 - 90 - 8 = 622 and 300 + 8 = 308. For the
    /// 300 by 250 box in the top-right corner, a strip on the right takes 308 x 720 = 221,760 of
    /// the screen and one at the top 258 x 1280 = 330,240, so Right is expected.
    /// </summary>
    [Theory]
    // The banner's strips at the top and bottom, the medium rectangle's column at the left, a corner box taking
    // the cheaper of its two edges, and a box in the middle that no strip can keep clear.
    [InlineData(0.5f, 1f, 640f, 90f, ScreenEdge.Top, 0f, 0f, 1280f, 622f)]
    [InlineData(0.5f, 0f, 640f, 90f, ScreenEdge.Bottom, 0f, 98f, 1280f, 622f)]
    [InlineData(0f, 0.5f, 300f, 250f, ScreenEdge.Left, 308f, 0f, 972f, 720f)]
    [InlineData(1f, 1f, 300f, 250f, ScreenEdge.Right, 0f, 0f, 972f, 720f)]
    [InlineData(0f, 0f, 640f, 90f, ScreenEdge.Bottom, 0f, 98f, 1280f, 622f)]
    [InlineData(0.5f, 0.5f, 300f, 250f, ScreenEdge.None, 0f, 0f, 1280f, 720f)]
    public void AReservedArea_TakesTheStripAlongItsEdge_AndCanvasesLayOutInTheRest(
        float ax, float ay, float w, float h, ScreenEdge edge, float cx, float cy, float cw, float ch)
    {
        RectTransform? corner = null, shade = null, card = null;
        Canvas? advert = null;
        using var f = new UiFixture(canvas =>
        {
            corner = UiFactory.Rect(canvas, "Back", new Vector2(0f, 1f), Vector2.Zero, new Vector2(150f, 60f));
            // The negative margin pushes the shade past the edges of the screen, which is why its
            // image goes through Clip before it is compared.
            shade = UiFactory.Rect(canvas, "Shade", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(-8f);
            shade.ExtendsUnderReservedAreas = true;
            shade.GameObject.AddComponent<Image>();
            card = UiFactory.Rect(shade.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 300f));
            advert = UiFactory.Canvas(canvas.GameObject.Scene, "Advert", 9_000);
            // The advert's canvas has to ignore the reservation; otherwise the strip it causes
            // would push its own box away from the edge.
            advert.AvoidsReservedAreas = false;
        });
        var box = UiFactory.Rect(advert!.Transform, "Box", new Vector2(ax, ay), Vector2.Zero, new Vector2(w, h));
        var area = new ReservedArea("advert", advert, box) { Active = true };
        f.Ui.Reserve(area);
        f.Ui.Layout();

        var content = new ScreenRect(cx, cy, cw, ch);
        Assert.Equal(edge, area.Edge);
        Assert.Equal(Rounded(content), Rounded(f.Ui.ContentArea));
        // Two canvases exist here and the scale check needs the fixture's own one, which is fitted
        // to the content area: in the Left row min(972 / 1280, 720 / 720) = 0.7594.
        var menu = f.Host.FindObjectOfType<Canvas>()!;
        Assert.Equal(MathF.Min(cw / 1280f, ch / 720f), menu.ScaleFactor, 4);
        // Min plus the height is the top-left corner, the point at which Back is anchored.
        Assert.Equal(new Vector2(cx, cy + ch), corner!.ScreenRect.Min + new Vector2(0f, corner.ScreenRect.Height), new Vec2Comparer());
        // A box in the middle reserves no strip, so content may lie beneath it and the overlap
        // checks do not apply.
        if (edge != ScreenEdge.None)
        {
            Assert.False(corner.ScreenRect.Overlaps(area.Rect));
            Assert.False(card!.ScreenRect.Overlaps(area.Rect));
        }

        // The shade still covers the whole screen, under the advert too.
        Assert.Equal(Rounded(new ScreenRect(0f, 0f, 1280f, 720f)), Rounded(Clip(shade!.GetComponent<Image>()!.ScreenRect)));

        area.Active = false;
        f.Ui.Layout();
        Assert.Equal(new ScreenRect(0f, 0f, 1280f, 720f), f.Ui.ContentArea);
        Assert.Equal(1f, menu.ScaleFactor, 4);
    }

    private static ScreenRect Clip(ScreenRect r)
    {
        var min = Vector2.Max(r.Min, Vector2.Zero);
        var max = Vector2.Min(r.Max, new Vector2(1280f, 720f));
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Equality here is a distance below 0.01, so vectors with different bits can be equal; a
        /// constant hash keeps such pairs from hashing apart.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Scaling leaves small float errors, so both sides of a comparison are rounded to two decimals
    /// first.
    /// </summary>
    private static ScreenRect Rounded(ScreenRect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
