/*
 * Drives buttons, sliders, the on-screen stick and keyboard focus with simulated input and checks
 * what the listeners and the input axes receive. Each test builds its controls in a UiFixture and
 * then calls Press, DragTo, Release, Click or Tap, which set the input state and step the host so
 * that the UI reacts before the next assertion. The window keeps its default size of 1280 by 720,
 * where the canvas scale is 1 and canvas units equal pixels. Creation order matters, since a later
 * sibling lies on top of an earlier one.
 */
using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Input;
using Talon.Engine.UI;

namespace Talon.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// Centre of the default window; buttons anchored and pivoted at (0.5, 0.5) lie under it.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);

    /// <summary>
    /// In the second row the expected text is empty, not "under": a disabled button on top swallows
    /// the click instead of letting it through.
    /// </summary>
    [Theory]
    [InlineData(true, "top")]
    [InlineData(false, "")]
    public void The_topmost_button_takes_the_click_and_a_non_interactable_one_blocks_it(bool topInteractable, string expected)
    {
        var clicks = "";
        using var f = new UiFixture(canvas =>
        {
            var under = UiFactory.Button(canvas, "Under", "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f));
            under.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            under.OnClick.AddListener(() => clicks += "under");
            var top = UiFactory.Button(canvas, "Top", "Top", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
            top.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            top.Interactable = topInteractable;
            top.OnClick.AddListener(() => clicks += "top");
        });

        f.Click(Middle);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button_and_plays_its_press_sound()
    {
        var clicks = 0;
        Button? button = null;
        using var f = new UiFixture(canvas =>
        {
            button = UiFactory.Button(canvas, "B", "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
            button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            button.OnClick.AddListener(() => clicks++);
        });
        var mixer = AudioSystem.Install(f.Host);
        button!.PressSound = SoundBank.ButtonClick;

        f.Press(Middle);
        Assert.Equal(SelectableState.Pressed, button.State);
        // Leaving the button before letting go cancels the click. The mixer still has no voice
        // afterwards, so the sound belongs to the completed click and not to the press.
        f.DragTo(new Vector2(10f, 10f));
        f.Release();
        Assert.Equal(0, clicks);
        Assert.Equal(0, mixer.ActiveVoiceCount);

        f.Click(Middle);
        Assert.Equal(1, clicks);
        Assert.Equal(1, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Dragging_a_slider_snaps_to_whole_numbers_and_listeners_run_only_on_change()
    {
        Slider? slider = null;
        var seen = new List<float>();
        using var f = new UiFixture(canvas =>
        {
            // Track from x = 100 to 500 at y = 100.
            slider = UiFactory.Slider(canvas, "S", Vector2.Zero, new Vector2(100f, 90f), new Vector2(400f, 20f), 0f, 10f, 0f);
            // With the pivot at the bottom left the slider covers y from 90 to 110, so a pointer
            // at y = 100 runs along its middle.
            slider.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
            slider.WholeNumbers = true;
            slider.OnValueChanged.AddListener(seen.Add);
        });

        // On a range of 0 to 10 the positions give 2.6, 2.9 and 6.4, which round to 3, 3 and 6.
        // The second 3 is no change and raises no event. The last drag ends beyond the track and
        // is held at 10.
        f.Press(new Vector2(100f + 400f * 0.26f, 100f));
        f.DragTo(new Vector2(100f + 400f * 0.29f, 100f));
        f.DragTo(new Vector2(100f + 400f * 0.64f, 100f));
        f.DragTo(new Vector2(900f, 100f));
        f.Release();

        Assert.Equal([3f, 6f, 10f], seen);
        Assert.Equal(10f, slider!.Value);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);

        // 42 is limited to 10, the value already set, so no event follows. SetValueWithoutNotify
        // still rounds 4.4 to 4 but leaves the listeners alone.
        slider.Value = 42f;
        slider.SetValueWithoutNotify(4.4f);
        Assert.Equal([3f, 6f, 10f], seen);
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void The_OnScreenStick_feeds_the_axes_and_lets_go_on_release()
    {
        using var f = new UiFixture(canvas => UiFactory.Stick(canvas, "Stick", Vector2.Zero, new Vector2(40f, 40f), 200f));
        var stick = f.Host.FindObjectOfType<OnScreenStick>()!;
        // The stick is 200 wide and starts at (40, 40), so its centre is 40 + 100 on both axes;
        // pressing there begins without any deflection.
        var centre = new Vector2(140f, 140f);

        f.Press(centre);
        // Three times the range must still read as 1, because the deflection is limited to the
        // unit range. Half the range downwards reads as -0.5.
        f.DragTo(centre + new Vector2(stick.MovementRange * 3f, 0f));
        Assert.Equal(1f, f.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, f.Input.GetAxis("Vertical"), 3);

        f.DragTo(centre + new Vector2(0f, -stick.MovementRange * 0.5f));
        Assert.Equal(-0.5f, f.Input.GetAxisRaw("Vertical"), 3);

        f.Release();
        Assert.Equal(0f, f.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Arrow_keys_move_the_focus_and_enter_clicks_without_a_mouse()
    {
        var clicked = "";
        using var f = new UiFixture(canvas =>
        {
            string[] names = ["Play", "Settings", "Quit"];
            for (var i = 0; i < names.Length; i++)
            {
                // The for loop shares one i between all iterations, so a listener reading names[i]
                // would see the final index; the local copy gives each listener its own name.
                var name = names[i];
                var b = UiFactory.Button(canvas, name, name, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f - i * 150f), new Vector2(200f, 80f));
                b.OnClick.AddListener(() => clicked += name);
            }
        });

        // With nothing focused, the first arrow key only picks the first button. The next two
        // presses reach Settings and Quit, and the fourth stays on Quit because the focus does not
        // wrap round.
        f.Tap(Key.DownArrow);
        Assert.Equal("Play", f.Ui.Focused?.Name);
        f.Tap(Key.DownArrow);
        f.Tap(Key.DownArrow);
        f.Tap(Key.DownArrow);
        Assert.Equal("Quit", f.Ui.Focused?.Name);
        f.Tap(Key.UpArrow);
        f.Tap(Key.Enter);
        Assert.Equal("Settings", clicked);
        Assert.True(f.Ui.ShowFocus);
    }

    [Fact]
    public void Keyboard_focus_stays_on_a_panel_drawn_over_the_screen()
    {
        using var f = new UiFixture(canvas =>
        {
            // Behind lies above both modal buttons, so it would be the natural target of the up
            // arrow if the panel did not cover it.
            UiFactory.Button(canvas, "Behind", "Behind", new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(200f, 80f));
            var modal = UiFactory.Panel(canvas, "Modal", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            modal.GetComponent<RectTransform>()!.Stretch();
            UiFactory.Button(modal.Transform, "Yes", "Yes", new Vector2(0.5f, 0.5f), new Vector2(-150f, 0f), new Vector2(200f, 80f));
            UiFactory.Button(modal.Transform, "No", "No", new Vector2(0.5f, 0.5f), new Vector2(150f, 0f), new Vector2(200f, 80f));
        });

        f.Tap(Key.UpArrow);
        Assert.Equal("Yes", f.Ui.Focused?.Name);
        f.Tap(Key.UpArrow);
        Assert.Equal("Yes", f.Ui.Focused?.Name);
        f.Tap(Key.RightArrow);
        Assert.Equal("No", f.Ui.Focused?.Name);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_up_leaves_it()
    {
        Slider? slider = null;
        using var f = new UiFixture(canvas =>
        {
            UiFactory.Button(canvas, "Back", "Back", new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(200f, 80f));
            slider = UiFactory.Slider(canvas, "Volume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 20f), 0f, 10f, 5f);
            slider.WholeNumbers = true;
        });
        f.Ui.SetFocus(slider);

        // Each tap moves a whole-number slider by 1: 5, 6, 7 and back to 6. Left and right are
        // used up by the slider, while up moves the focus to Back.
        f.Tap(Key.RightArrow);
        f.Tap(Key.RightArrow);
        f.Tap(Key.LeftArrow);
        Assert.Equal(6f, slider!.Value);
        f.Tap(Key.UpArrow);
        Assert.Equal("Back", f.Ui.Focused?.Name);
    }
}
