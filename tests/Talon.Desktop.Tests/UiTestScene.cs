/*
 * Registers a scene builder that lays out one canvas: a centred panel with the sample widgets,
 * then a button and a stick beside it on the canvas itself. A test calls Register first and then
 * passes Name to WindowLoop.Run, which starts the scene by that name. The only way back to the
 * test is onClick, which is attached to the button.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Desktop.Tests;

/// <summary>A small screen used only by the window tests: a panel with a title, rich text, a slider, radial and
/// horizontal fills, the icon set, the on-screen stick, and one big button in the middle of the window.</summary>
internal static class UiTestScene
{
    public const string Name = "ui-test";

    /// <summary>Registers the scene; <paramref name="onClick"/> runs when the middle button is clicked.</summary>
    public static void Register(GameHost host, Action onClick)
    {
        host.Scenes.Register(Name, scene =>
        {
            scene.ClearColor = new Color(0.52f, 0.7f, 0.82f);
            var canvas = UiFactory.Canvas(scene, "Canvas").Transform;
            var panel = UiFactory.Panel(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 560f)).Transform;
            var title = UiFactory.Label(panel, "Title", "<b>Talon</b> <i>settings</i>", 56f, TextAnchor.UpperCenter);
            title.GetComponent<RectTransform>()!.Stretch(24f);
            var rich = UiFactory.Label(panel, "Rich", "Coins: <color=#ffb84d><b>1200</b></color>  <size=22>small print</size>", 30f, TextAnchor.UpperLeft);
            // Anchored at the panel's top left, with negative y going down. The 40 inset and 680
            // width leave 40 free on the right of the 760 panel.
            rich.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, -110f), new Vector2(680f, 50f));
            UiFactory.Slider(panel, "Volume", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(520f, 18f), 0f, 1f, 0.6f)
                .GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);

            var ring = UiFactory.Rect(panel, "Timer", new Vector2(0f, 0f), new Vector2(60f, 60f), new Vector2(110f, 110f)).GameObject.AddComponent<Image>();
            ring.Shape = ImageShape.Ring;
            ring.RingThickness = 12f;
            ring.Color = UiTheme.Amber;
            ring.FillMethod = FillMethod.Radial360;
            // Fills 0.7 of the circle, which is 252 degrees.
            ring.FillAmount = 0.7f;
            var bar = UiFactory.Rect(panel, "Hunger", new Vector2(1f, 0f), new Vector2(-60f, 90f), new Vector2(260f, 26f)).GameObject.AddComponent<Image>();
            bar.Shape = ImageShape.RoundedRectangle;
            // Half of the bar's height of 26, so its ends are full half circles.
            bar.CornerRadius = 13f;
            bar.Color = new Color(0.45f, 0.8f, 0.4f);
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0.45f;

            var icons = UiIcons.All;
            for (var i = 0; i < icons.Count; i++)
            {
                // Centres the row whatever the number of icons: five would sit at -112, -56, 0, 56
                // and 112. A step of 56 leaves 12 between icons 44 wide.
                var icon = UiFactory.Rect(panel, icons[i].Name, new Vector2(0.5f, 0f), new Vector2((i - (icons.Count - 1) * 0.5f) * 56f, 215f), new Vector2(44f, 44f));
                // With the pivot in the middle, the offset above places the icon's centre and not
                // an edge.
                icon.Pivot = new Vector2(0.5f, 0.5f);
                var image = icon.GameObject.AddComponent<Image>();
                image.Shape = ImageShape.Sprite;
                image.Sprite = icons[i];
                image.Color = i % 3 == 0 ? UiTheme.Amber : UiTheme.Text;
                // Keeps the icons from taking pointer hits meant for controls.
                image.RaycastTarget = false;
            }

            var button = UiFactory.Button(canvas, "Play", "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
            // Puts the button's centre on the canvas centre, which is where the click test in
            // UiWindowTests presses. Moving the button breaks that test.
            button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            button.OnClick.AddListener(onClick);
            UiFactory.Stick(canvas, "Stick", new Vector2(0f, 0f), new Vector2(40f, 40f), 200f);
        });
    }
}
