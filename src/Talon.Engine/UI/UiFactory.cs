/*
 * Builds ready-wired interface objects: each method creates scene objects, adds components,
 * applies UiTheme colours where there is something to draw and returns the component the caller
 * will use. Rect is the shared first step for every placed piece, while Label makes a rect that
 * fills its parent. The class keeps no state, so everything built lives in the scene. Slider and
 * Stepper hand their child parts to the control before setting range, options or value, because
 * those setters also move or write to the parts.
 */
using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>Builds the standard pieces of a screen with the game's look, as a scene would wire them: a canvas,
/// panels, labels, buttons with a label, sliders with a track, fill and knob, and the on-screen stick.</summary>
public static class UiFactory
{
    /// <summary>A canvas root object in <paramref name="scene"/>.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortingOrder = 0)
    {
        // No RectTransform is added here: UiSystem.Walk gives a canvas root the whole content area
        // as its rectangle and looks for a RectTransform only on the objects below it.
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child object with a rect placed at <paramref name="anchor"/> (pivot there too).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        return go.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>A rounded slate panel.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = UiTheme.PanelRadius;
        image.Color = UiTheme.Panel;
        return image;
    }

    /// <summary>A label filling its parent (or placed when a size is given).</summary>
    public static Label Label(Transform parent, string name, string text, float fontSize = 32f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        // The label covers its whole parent at first. A caller wanting a smaller box calls Place
        // on the rect afterwards, as Stepper does.
        go.AddComponent<RectTransform>().Stretch();
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = UiTheme.Text;
        return label;
    }

    /// <summary>An amber action button with a centred label.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool accent = true)
    {
        var rect = Rect(parent, name, anchor, position, size);
        // The image shares the button's object, so a pointer hit on it leads UiSystem.TargetOf
        // straight to the button without climbing to a parent.
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = UiTheme.ButtonRadius;
        image.Color = accent ? UiTheme.Amber : UiTheme.Raised;
        var button = rect.GameObject.AddComponent<Button>();
        // Text takes 45% of the height up to a cap of 36: a height of 60 gives 27, and 80 or more
        // gives 36.
        var label = Label(rect.Transform, "Text", text, MathF.Min(36f, size.Y * 0.45f));
        label.Bold = true;
        label.Color = accent ? UiTheme.TextOnAmber : UiTheme.Text;
        return button;
    }

    /// <summary>A horizontal slider: a rounded track, an amber fill and a round knob.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min = 0f, float max = 1f, float value = 0f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var track = rect.GameObject.AddComponent<Image>();
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = size.Y * 0.5f;
        track.Color = UiTheme.Raised;
        // The slider sits on the track's own object, so dragging is measured across the track's
        // full width.
        var slider = rect.GameObject.AddComponent<Slider>();

        var fill = rect.GameObject.Scene.CreateObject("Fill", rect.Transform).AddComponent<RectTransform>();
        // Both horizontal anchors start at 0 and SizeDelta is zero, so the width comes from the
        // anchors alone. UpdateVisuals then moves the right one: at a quarter of the range the
        // fill covers a quarter of the track.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Shape = ImageShape.RoundedRectangle;
        fillImage.CornerRadius = size.Y * 0.5f;
        fillImage.Color = UiTheme.Amber;
        // HitTest skips the fill, so a press on it reaches the track beneath.
        fillImage.RaycastTarget = false;

        var knob = rect.GameObject.Scene.CreateObject("Handle", rect.Transform).AddComponent<RectTransform>();
        knob.AnchorMin = new Vector2(0f, 0.5f);
        knob.AnchorMax = new Vector2(0f, 0.5f);
        // The knob is wider than the track is high (a height of 20 gives 32), but as it does not
        // catch the pointer, presses count only within the track's rectangle.
        knob.SizeDelta = new Vector2(size.Y * 1.6f, size.Y * 1.6f);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Shape = ImageShape.Circle;
        knobImage.Color = UiTheme.Text;
        knobImage.RaycastTarget = false;

        slider.FillRect = fill;
        slider.HandleRect = knob;
        // The range goes in before the value because Set clamps: with the default maximum of 1, a
        // value of 50 would end up as 1. These two setters notify, but a slider just made has no
        // listeners yet.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        // Set returns early when the value stays the same, leaving the visuals alone. With a range
        // of -10 to 10 and a value of 0 nothing changes from the initial 0, yet the knob belongs
        // at 0.5, so the parts are moved here.
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A stepper: a raised rounded box with the chosen option in the middle and a chevron at each end.</summary>
    public static Stepper Stepper(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string[] options, int index = 0)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = UiTheme.ButtonRadius;
        image.Color = UiTheme.Raised;
        var stepper = rect.GameObject.AddComponent<Stepper>();
        var fontSize = MathF.Min(30f, size.Y * 0.5f);
        var value = Label(rect.Transform, "Value", "", fontSize);
        // Leaves a square as wide as the height at each end for the chevrons: a 300 by 40 box
        // gives the value 220.
        value.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 2f * size.Y, size.Y));
        value.Bold = true;
        // The side serves as the horizontal anchor too: 0 is the left edge and 1 the right, with
        // the 12 unit inset turned inwards for each.
        foreach (var (side, text) in new[] { (0f, "<"), (1f, ">") })
        {
            var chevron = Label(rect.Transform, side == 0f ? "Back" : "On", text, fontSize);
            chevron.GetComponent<RectTransform>()!.Place(new Vector2(side, 0.5f), new Vector2(side == 0f ? 12f : -12f, 0f), new Vector2(size.Y * 0.6f, size.Y));
            chevron.Color = UiTheme.Amber;
            chevron.Bold = true;
        }

        // The label comes first so that setting the options can write to it, and the options come
        // before the index, which is clamped to them: index 5 of three options becomes 2, but
        // without options it would become 0.
        stepper.ValueLabel = value;
        stepper.Options = options;
        stepper.SetIndexWithoutNotify(index);
        value.Text = stepper.Text;
        return stepper;
    }

    /// <summary>The on-screen stick: a translucent round base with a knob, feeding "Horizontal" and "Vertical".</summary>
    public static OnScreenStick Stick(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter)
    {
        var rect = Rect(parent, name, anchor, position, new Vector2(diameter, diameter));
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = UiTheme.Panel with { A = 0.5f };
        var stick = rect.GameObject.AddComponent<OnScreenStick>();
        // Range and knob both scale with the base: a diameter of 200 gives a range of 70 and a
        // knob 84 wide.
        stick.MovementRange = diameter * 0.35f;
        var knob = Rect(rect.Transform, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.42f, diameter * 0.42f));
        knob.Pivot = new Vector2(0.5f, 0.5f);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Shape = ImageShape.Circle;
        knobImage.Color = UiTheme.Text with { A = 0.8f };
        knobImage.RaycastTarget = false;
        stick.Knob = knob;
        return stick;
    }
}
