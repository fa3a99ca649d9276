using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.UI;
using Talon.Game.Ads;

namespace Talon.Game.Tests.Ads;

public class HouseAdPicturesTests
{
    public static TheoryData<int, float> CreativesAtSizes()
    {
        var rows = new TheoryData<int, float>();
        for (var i = 0; i < TalonHouseAds.Creatives.Count; i++)
        {
            rows.Add(i, 72f);
            rows.Add(i, 360f);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(CreativesAtSizes))]
    public void Each_creative_fills_its_area_with_a_square_badge_at_the_copy_that_suits_its_size(int index, float size)
    {
        var creative = TalonHouseAds.Creatives[index];
        using var host = new GameHost();
        EngineServices.Install(host);
        RectTransform area = null!;
        host.Scenes.Register("t", scene =>
        {
            var canvas = UiFactory.Canvas(scene, "Canvas");
            area = UiFactory.Rect(canvas.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            creative.BuildArt!(area);
        });
        host.Start("t");
        host.Step(3, 1f / 60f);

        var image = area.GameObject.GetComponentInChildren<Image>()!;
        var rect = image.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(ImageShape.Sprite, image.Shape);
        Assert.Equal(area.ScreenRect, rect.ScreenRect);
        Assert.True(rect.ScreenRect.Width > 0f);

        // The copies halve in turn; the one drawn is the smallest still as wide as the picture on screen.
        var levels = image.GameObject.GetComponent<AdArtImage>()!.Levels;
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.Equal(levels[i - 1].Width / 2, levels[i].Width);
        }

        var drawn = image.Sprite!;
        Assert.NotSame(size < 100f ? levels[0] : levels[^1], drawn);
        var expected = levels.Last(l => l.Width >= rect.ScreenRect.Width || l == levels[0]);
        Assert.Same(expected, drawn);

        foreach (var sprite in levels)
        {
            Assert.Equal(sprite.Width, sprite.Height);
            var n = sprite.Width;
            int Alpha(int x, int y) => sprite.Pixels[(y * n + x) * 4 + 3];
            Assert.All(new[] { Alpha(0, 0), Alpha(n - 1, 0), Alpha(0, n - 1), Alpha(n - 1, n - 1) }, a => Assert.Equal(0, a));
            Assert.Equal(255, Alpha(n / 2, n / 2));
            Assert.Equal(255, Alpha(n / 2, n / 20)); // the badge's rim near the top edge
        }
    }
}
