/*
 * Checks the pictures that house ads place in a UI area. One test builds each creative's art in a
 * running host at a small and a large size, then reads back the placed image, its list of copies
 * and their raw pixels. The other holds a picture's painting behind a gate to show that frames go
 * on meanwhile. In both, the scene callback runs during Start, and the image is only judged after
 * further steps.
 */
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
        // Two rows per creative, so three creatives would give six cases: one size small enough
        // for a reduced copy, one large enough to rule out the smallest.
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
        // Painted here first, so the view finds its picture ready (the workers' side has a test of its own).
        foreach (var picture in new[] { HouseAdPictures.Eagle, HouseAdPictures.GoldenEagle, HouseAdPictures.Glasses, HouseAdPictures.Stopwatch })
        {
            _ = picture.Copies;
        }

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
        // The small area must not use the full-size copy and the large one must not use the
        // smallest, so a choice stuck at either end of the list fails.
        Assert.NotSame(size < 100f ? levels[0] : levels[^1], drawn);
        // Copies run from large to small, so the last one wide enough is the smallest that
        // suffices. Level 0 matches whatever its width, which leaves a result even when the area
        // is wider than all copies.
        var expected = levels.Last(l => l.Width >= rect.ScreenRect.Width || l == levels[0]);
        Assert.Same(expected, drawn);

        foreach (var sprite in levels)
        {
            Assert.Equal(sprite.Width, sprite.Height);
            var n = sprite.Width;
            // Pixels are stored row by row, four bytes each with alpha last: with n = 4, pixel (1,
            // 2) has its alpha at (2 * 4 + 1) * 4 + 3 = 39.
            int Alpha(int x, int y) => sprite.Pixels[(y * n + x) * 4 + 3];
            Assert.All(new[] { Alpha(0, 0), Alpha(n - 1, 0), Alpha(0, n - 1), Alpha(n - 1, n - 1) }, a => Assert.Equal(0, a));
            Assert.Equal(255, Alpha(n / 2, n / 2));
            Assert.Equal(255, Alpha(n / 2, n / 20)); // the badge's rim near the top edge
        }
    }

    [Fact]
    public void A_picture_still_being_painted_draws_nothing_and_shows_from_the_frame_it_is_ready_without_holding_a_frame()
    {
        using var gate = new ManualResetEventSlim();
        var copies = new[] { new UiSprite("slow", 4, 4, new byte[4 * 4 * 4]), new UiSprite("slow", 2, 2, new byte[2 * 2 * 4]) };
        var slow = new PaintedPicture("Slow", () =>
        {
            // Blocks the painting until the test sets the gate, so the unfinished state lasts as
            // long as the assertions need.
            gate.Wait();
            return copies;
        });
        using var host = new GameHost();
        EngineServices.Install(host);
        Image image = null!;
        host.Scenes.Register("t", scene =>
        {
            var canvas = UiFactory.Canvas(scene, "Canvas");
            var area = UiFactory.Rect(canvas.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
            image = HouseAdPictures.Place(area, slow);
        });
        host.Start("t");

        // The painting is held, yet frames go on; the image draws nothing rather than a plain box.
        host.Step(5, 1f / 60f);
        Assert.False(slow.IsReady);
        Assert.Null(image.Sprite);
        Assert.Equal(0f, image.Color.A);

        gate.Set();
        // The painting ends on another thread, so the test polls; ten seconds is only the limit
        // before it fails. The step that follows lets the image pick the copies up.
        Assert.True(SpinWait.SpinUntil(() => slow.IsReady, TimeSpan.FromSeconds(10)));
        host.Step(1, 1f / 60f);
        Assert.Same(copies, image.GameObject.GetComponent<AdArtImage>()!.Levels);
        // Neither the 4 nor the 2 pixel copy covers the area, so the largest one is drawn.
        Assert.Same(copies[0], image.Sprite);
        Assert.Equal(Color.White, image.Color);
    }
}
