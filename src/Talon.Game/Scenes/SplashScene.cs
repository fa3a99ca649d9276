using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.Art;
using Talon.Game.FrontEnd;
using static Talon.Game.Scenes.FrontEndUi;

namespace Talon.Game.Scenes;

/// <summary>The splash: the harpy eagle over the clearing at golden hour with the game's title; it loads the menu by itself.</summary>
public static class SplashScene
{
    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene);
        var camera = scene.CreateObject("Main Camera");
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 45f;
        camera.Transform.Position = new Vector3(0f, 6f, -4f);
        camera.Transform.LookAt(new Vector3(-3f, 6.8f, 4f));

        var canvas = UiFactory.Canvas(scene, "SplashCanvas").Transform;
        var band = UiFactory.Panel(canvas, "TitleBand", Right, new Vector2(-80f, 40f), new Vector2(520f, 250f));

        var eagle = scene.CreateObject("Title eagle");
        eagle.Transform.Position = new Vector3(-2.65f, 6.4f, -0.62f);
        eagle.Transform.EulerAngles = new Vector3(-12f, 130f, -14f);
        EagleModel.Build(eagle, 0);
        // Left of the title band, wing tips and all, with room to spare at any window shape.
        var layout = eagle.AddComponent<SplashLayout>();
        layout.camera = lens;
        layout.band = band.GameObject.GetComponent<RectTransform>()!;
        var title = Text(band.Transform, "Title", "TALON", TopCentre, new Vector2(0f, -26f), new Vector2(480f, 130f), 128f);
        title.Bold = true;
        title.Color = UiTheme.Amber;
        Text(band.Transform, "Subtitle", "Harpy eagle of the valley", BottomCentre, new Vector2(0f, 36f), new Vector2(480f, 44f), 32f).Color = UiTheme.Text;
        Text(canvas, "Hint", "Loading the valley", BottomCentre, new Vector2(0f, 30f), new Vector2(600f, 36f), 24f).Color = UiTheme.Muted;
        scene.CreateObject("SplashController").AddComponent<SplashController>();
        // The ad manager is made here and kept for the whole run; the copies other scenes bring remove themselves.
        Talon.Game.Ads.AdsPluginScript.CreateIn(scene, scene.Host);
    }
}
