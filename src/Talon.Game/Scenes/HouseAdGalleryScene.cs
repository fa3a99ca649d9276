/*
 * Lays out one column per entry of TalonHouseAds.Creatives, with the full-screen card's art on
 * top, the medium rectangle under it and the banner at the bottom. Build runs once and leaves a
 * static picture: no component is added that reacts to input or changes later. Each creative's
 * BuildArt is called three times, each time with a fresh rect of another size.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.Ads;

namespace Talon.Game.Scenes;

/// <summary>
/// The "adgallery": every house ad's picture side by side at the sizes the ads show them — the full-screen card's, the
/// medium rectangle's and the banner's — for checking the art without waiting for each ad in turn.
/// </summary>
public static class HouseAdGalleryScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "adgallery";

    /// <summary>Builds the gallery into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "House ad gallery");
        // Made first so that it lies behind all the columns; Stretch replaces the zero size.
        var backdrop = UiFactory.Rect(canvas.Transform, "Backdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0.04f, 0.06f, 0.08f);
        var creatives = TalonHouseAds.Creatives;
        for (var i = 0; i < creatives.Count; i++)
        {
            var creative = creatives[i];
            // Centres the row whatever the count: four creatives stand at -472.5, -157.5, 157.5
            // and 472.5, and a single one at 0. The step of 315 leaves 10 units between panels of
            // 305.
            var x = (i - (creatives.Count - 1) * 0.5f) * 315f;
            var card = UiFactory.Panel(canvas.Transform, creative.Name, new Vector2(0.5f, 0.5f), new Vector2(x, 195f), new Vector2(305f, 305f));
            card.Color = UiTheme.Panel with { A = 0.98f };
            // A creative without BuildArt leaves the frame empty instead of failing; the two
            // smaller sizes do the same.
            creative.BuildArt?.Invoke(UiFactory.Rect(card.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(285f, 285f)));

            var rectangle = UiFactory.Panel(canvas.Transform, creative.Name + " rectangle", new Vector2(0.5f, 0.5f), new Vector2(x, -97f), new Vector2(300f, 250f));
            rectangle.Color = UiTheme.Panel with { A = 0.95f };
            // Hung from the top edge, so the art leaves the lower part of the rectangle to the
            // headline.
            creative.BuildArt?.Invoke(UiFactory.Rect(rectangle.Transform, "Art", new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(130f, 130f)));
            var headline = UiFactory.Label(rectangle.Transform, "Headline", creative.Headline, 28f);
            headline.Bold = true;
            headline.Color = UiTheme.Amber;
            headline.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(280f, 40f));

            var banner = UiFactory.Panel(canvas.Transform, creative.Name + " banner", new Vector2(0.5f, 0.5f), new Vector2(x, -302f), new Vector2(305f, 92f));
            banner.Color = UiTheme.Panel with { A = 0.95f };
            // The art starts 10 units in and is 72 wide, so it ends at 82; the headline starts at
            // 92 and runs to 302 of the banner's 305.
            creative.BuildArt?.Invoke(UiFactory.Rect(banner.Transform, "Art", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(72f, 72f)));
            var line = UiFactory.Label(banner.Transform, "Headline", creative.Headline, 24f, TextAnchor.MiddleLeft);
            line.Bold = true;
            line.Color = UiTheme.Amber;
            line.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(210f, 60f));
        }
    }
}
