using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.Scenes;

/// <summary>The menus' building blocks on top of the UI factory: dialogs, icons, gauges, cards with markers.</summary>
internal static class FrontEndUi
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>An empty object stretched over its parent (a screen of the menu).</summary>
    public static GameObject Screen(Transform parent, string name) =>
        UiFactory.Rect(parent, name, Centre, Vector2.Zero, Vector2.Zero).Stretch().GameObject;

    /// <summary>A full-screen shade with a card in the middle and a title; inactive.</summary>
    public static GameObject Dialog(Transform parent, string name, string title, Vector2 size, out Transform body)
    {
        var shade = UiFactory.Panel(parent, name, Centre, Vector2.Zero, new Vector2(1280f, 720f));
        shade.GetComponent<RectTransform>()!.Stretch(-8f).ExtendsUnderReservedAreas = true;
        shade.Color = new Color(0.02f, 0.03f, 0.05f, 0.6f);
        shade.CornerRadius = 0f;
        var card = UiFactory.Panel(shade.Transform, "Card", Centre, Vector2.Zero, size);
        card.Color = UiTheme.Panel with { A = 0.96f };
        var heading = UiFactory.Label(card.Transform, "Title", title, 44f);
        heading.GetComponent<RectTransform>()!.Place(TopCentre, new Vector2(0f, -22f), new Vector2(size.X - 40f, 60f));
        heading.Bold = true;
        body = card.Transform;
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    /// <summary>A label placed at an anchor with a size.</summary>
    public static Label Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiFactory.Label(parent, name, text, fontSize, alignment);
        label.GetComponent<RectTransform>()!.Place(anchor, position, size);
        return label;
    }

    /// <summary>A shape icon.</summary>
    public static Image Icon(Transform parent, string name, UiSprite sprite, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var image = UiFactory.Rect(parent, name, anchor, position, new Vector2(size, size)).GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Sprite;
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A plain shape that does not take the pointer.</summary>
    public static Image Shape(Transform parent, string name, ImageShape shape, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 12f)
    {
        var image = UiFactory.Rect(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bar that only shows a value: no knob, no dragging, no focus.</summary>
    public static Slider Gauge(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float max, Color fill)
    {
        var slider = UiFactory.Slider(parent, name, anchor, position, size, 0f, max, 0f);
        slider.Interactable = false;
        slider.HandleRect?.GameObject.SetActive(false);
        var image = slider.FillRect?.GetComponent<Image>();
        if (image != null)
        {
            image.Color = fill;
        }

        return slider;
    }

    /// <summary>
    /// A card button: a raised rounded button whose child 0 is its selection marker (an amber frame, inactive),
    /// then a swatch (or the <paramref name="picture"/> when one is given), a caption and, when asked, a lock badge.
    /// </summary>
    public static Button Card(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color swatch, out GameObject marker, UiSprite? picture = null)
    {
        var rect = UiFactory.Rect(parent, name, anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = UiTheme.ButtonRadius;
        image.Color = UiTheme.Raised;
        var button = rect.GameObject.AddComponent<Button>();

        var frame = Shape(rect.Transform, "Marker", ImageShape.RoundedRectangle, Centre, Vector2.Zero, size + new Vector2(10f, 10f), UiTheme.Amber, UiTheme.ButtonRadius + 4f);
        frame.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        var inner = Shape(frame.Transform, "Inner", ImageShape.RoundedRectangle, Centre, Vector2.Zero, size - new Vector2(2f, 2f), new Color(0.26f, 0.3f, 0.36f), UiTheme.ButtonRadius);
        inner.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        marker = frame.GameObject;
        marker.SetActive(false);

        if (picture != null)
        {
            // The picture fills the card above the caption, at the picture's own shape.
            var height = size.Y - 42f;
            var width = MathF.Min(size.X - 8f, height * picture.Width / picture.Height);
            Shape(rect.Transform, "Picture", ImageShape.Sprite, TopCentre, new Vector2(0f, -4f), new Vector2(width, height), Color.White).Sprite = picture;
        }
        else
        {
            Shape(rect.Transform, "Swatch", ImageShape.Circle, TopCentre, new Vector2(0f, -12f), new Vector2(size.Y * 0.46f, size.Y * 0.46f), swatch);
        }

        var label = Text(rect.Transform, "Caption", caption, BottomCentre, new Vector2(0f, 6f), new Vector2(size.X - 12f, 30f), 22f);
        label.Bold = true;
        return button;
    }

    /// <summary>A coin amount: the coin icon and a label, in a slate pill.</summary>
    public static Label CoinPill(Transform parent, string name, Vector2 anchor, Vector2 position, float width = 190f)
    {
        var pill = UiFactory.Panel(parent, name, anchor, position, new Vector2(width, 56f));
        pill.CornerRadius = 28f;
        Icon(pill.Transform, "Coin", UiIcons.Coin, Left, new Vector2(12f, 0f), 36f, UiTheme.Amber);
        var amount = Text(pill.Transform, "Amount", "0", Left, new Vector2(58f, 0f), new Vector2(width - 70f, 44f), 30f, TextAnchor.MiddleLeft);
        amount.Bold = true;
        amount.Color = UiTheme.Amber;
        return amount;
    }

    /// <summary>The full-screen loading panel with its 0–100 bar; inactive.</summary>
    public static GameObject Loading(Scene scene, out Slider bar)
    {
        var canvas = UiFactory.Canvas(scene, "LoadingCanvas", sortingOrder: 30).Transform;
        var loading = UiFactory.Panel(canvas, "LoadingPanel", Centre, Vector2.Zero, new Vector2(1280f, 720f));
        loading.GetComponent<RectTransform>()!.Stretch(-8f).ExtendsUnderReservedAreas = true;
        loading.Color = new Color(0.06f, 0.08f, 0.1f, 0.97f);
        loading.CornerRadius = 0f;
        var title = Text(loading.Transform, "Text", "Loading", Centre, new Vector2(0f, 50f), new Vector2(500f, 70f), 48f);
        title.Bold = true;
        var tip = Text(loading.Transform, "Tip", "Tip: dive from high up for a faster strike", Centre, new Vector2(0f, -80f), new Vector2(900f, 40f), 26f);
        tip.Color = UiTheme.Muted;
        bar = Gauge(loading.Transform, "Bar", Centre, new Vector2(0f, -20f), new Vector2(600f, 18f), 100f, UiTheme.Amber);
        loading.GameObject.SetActive(false);
        return loading.GameObject;
    }

    /// <summary>Shows a tab-like button as chosen (amber) or not.</summary>
    public static void Accent(Button button, bool on)
    {
        var image = button.GetComponent<Image>();
        if (image != null)
        {
            image.Color = on ? UiTheme.Amber : UiTheme.Raised;
        }

        var label = button.GetComponentInChildren<Label>();
        if (label != null)
        {
            label.Color = on ? UiTheme.TextOnAmber : UiTheme.Text;
        }
    }
}
