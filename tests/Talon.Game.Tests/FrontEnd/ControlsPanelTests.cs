/*
 * Rebinds keys and pad buttons on the controls screen and checks the slot texts, the conflict
 * dialog, the status line and the saved file. Each test walks from the main menu to the screen,
 * clicks or focuses a slot to start listening, then feeds raw input through the tap helpers one
 * frame at a time. A free key is bound at once, while a taken one waits in the dialog until the
 * player answers. Bindings live in a folder unique to the test, and the scheme must be flushed
 * before its file is read.
 */
using Talon.Engine.Input;
using Talon.Engine.UI;
using Talon.Game.FrontEnd;
using Talon.Game.Progress;

namespace Talon.Game.Tests.FrontEnd;

[Collection("Run state")]
public sealed class ControlsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh Guid keeps one test's saved bindings
    /// from being loaded by the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "talon-tests", "controls-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // also ends quietly here.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private MenuFixture OpenControls()
    {
        var menu = new MenuFixture(p => p.SetInt(PrefKeys.Ftm, 1), _folder);
        menu.Parts.Settings.Click();
        // The settings panel opens after a delay of about two seconds, and its tabs can only be
        // used after that.
        menu.Seconds(2.1f);
        menu.Parts.SettingsTabs[3].Click();
        menu.Parts.ControlsButton.Click();
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.True(menu.Parts.ControlsPanel.GameObject.ActiveSelf);
        Assert.False(menu.Parts.SettingsPanel.ActiveSelf);
        return menu;
    }

    /// <summary>
    /// Holds the input for one step and releases it for another, so the game sees both the press
    /// and the release, and a second tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(MenuFixture menu, Action<InputState, bool> press)
    {
        var input = menu.Host.RequireService<InputState>();
        press(input, true);
        menu.Host.Step(1, MenuFixture.Dt);
        press(input, false);
        menu.Host.Step(1, MenuFixture.Dt);
    }

    private static void Tap(MenuFixture menu, Key key) => Tap(menu, (i, down) => i.SetKey(key, down));

    /// <summary>
    /// Fast flight starts on P and Take off on Space, and each row then presses Space for Fast
    /// flight. Swap exchanges the two keys, Replace leaves Take off without one, and Cancel keeps
    /// both as they were. The last three values are the two slot texts and the status line expected
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(ConflictChoice.Swap, "Space", "P", "Fast flight is on Space; Take off took P.")]
    [InlineData(ConflictChoice.Replace, "Space", "Unbound", "Fast flight is on Space; Take off left unbound.")]
    [InlineData(ConflictChoice.Cancel, "P", "Space", "Kept Fast flight on P.")]
    public void A_taken_key_opens_a_dialog_naming_both_actions_and_the_players_choice_is_shown_and_saved(
        ConflictChoice choice, string fast, string takeOff, string status)
    {
        using var menu = OpenControls();
        var panel = menu.Parts.ControlsPanel;
        panel.SlotButton("Speed/key1").Click();
        // One step between the click and the key press, so the panel is already listening when
        // Space arrives.
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.True(panel.IsCapturing);
        Assert.True(panel.captureDialog!.ActiveSelf);
        Tap(menu, Key.Space);

        Assert.True(panel.conflictDialog!.ActiveSelf);
        var conflict = Assert.Single(panel.PendingConflicts);
        Assert.Equal(("Fast flight", "Take off"), (conflict.Slot.Action.Label, conflict.Other.Action.Label));
        var text = panel.conflictDialog.Transform.Find("Card/Text")!.GameObject.GetComponent<Label>()!.Text;
        Assert.Contains("Space is already bound to Take off.", text, StringComparison.Ordinal);
        Assert.Contains("Use it for Fast flight?", text, StringComparison.Ordinal);
        Assert.True(panel.swapButton!.GameObject.ActiveSelf && panel.replaceButton!.GameObject.ActiveSelf);
        // Nothing changed while the player decides.
        Assert.Equal(("P", "Space"), (panel.SlotText("Speed/key1"), panel.SlotText("Soar/key1")));

        (choice switch { ConflictChoice.Swap => panel.swapButton, ConflictChoice.Replace => panel.replaceButton, _ => panel.cancelButton! }).Click();
        menu.Host.Step(1, MenuFixture.Dt);
        Assert.False(panel.conflictDialog.ActiveSelf);
        Assert.Equal((fast, takeOff, status), (panel.SlotText("Speed/key1"), panel.SlotText("Soar/key1"), panel.StatusText));

        // Forces any pending save to disk, as the next check looks for the file itself. After
        // Cancel nothing has changed, so no file may exist even after the flush.
        panel.Scheme.Flush();
        var file = Path.Combine(_folder, "config", ControlScheme.FileName);
        Assert.Equal(choice != ConflictChoice.Cancel, File.Exists(file));
        if (choice == ConflictChoice.Replace)
        {
            // An emptied slot is saved as None, though the screen shows it as Unbound. Storing it
            // explicitly lets a cleared slot be told apart from one that is merely absent from the
            // file.
            Assert.Contains("\"Soar/key1\": \"None\"", File.ReadAllText(file), StringComparison.Ordinal);
        }

        // Reset has to bring back both defaults whichever choice was made before it.
        panel.resetButton!.Click();
        Assert.Equal(("P", "Space"), (panel.SlotText("Speed/key1"), panel.SlotText("Soar/key1")));
        panel.Scheme.Flush();
    }

    [Fact]
    public void Against_a_fixed_slot_the_dialog_offers_only_cancel()
    {
        using var menu = OpenControls();
        var panel = menu.Parts.ControlsPanel;
        // The pad is reported as connected before its slot is clicked and its button pressed.
        menu.Host.RequireService<InputState>().SetGamepadConnected(true);
        panel.SlotButton("Pause/pad").Click();
        menu.Host.Step(1, MenuFixture.Dt);
        Tap(menu, (i, down) => i.SetGamepadButton(GamepadButton.A, down));

        Assert.True(panel.conflictDialog!.ActiveSelf);
        // Pad button A already serves two other slots, and with a fixed one involved neither Swap
        // nor Replace may be offered.
        Assert.Equal(2, panel.PendingConflicts.Count);
        Assert.False(panel.swapButton!.GameObject.ActiveSelf);
        Assert.False(panel.replaceButton!.GameObject.ActiveSelf);
        // The focus moves to the one remaining choice, so the dialog can be answered without a
        // mouse.
        Assert.Same(panel.cancelButton, menu.Host.RequireService<UiSystem>().Focused);
        // Esc answers the dialog as Cancel.
        Tap(menu, Key.Escape);
        Assert.False(panel.conflictDialog.ActiveSelf);
        Assert.Equal("Pad Start", panel.SlotText("Pause/pad"));
        // The keyboard slot for Pause is a fixed one: it is shown but cannot be clicked to rebind.
        Assert.False(panel.SlotButton("Pause/key1").Interactable);
    }

    [Fact]
    public void A_keyboard_player_rebinds_with_Enter_and_Esc_backs_out_of_listening()
    {
        using var menu = OpenControls();
        var panel = menu.Parts.ControlsPanel;
        var ui = menu.Host.RequireService<UiSystem>();
        // The first arrow press puts the focus on the top slot.
        Tap(menu, Key.DownArrow);
        var first = panel.SlotButton("Vertical/positive1");
        Assert.Same(first, ui.Focused);

        // The Enter that opens the capture is not taken as the new key; Esc leaves it as it was.
        Tap(menu, Key.Enter);
        Assert.True(panel.IsCapturing);
        Tap(menu, Key.Escape);
        Assert.False(panel.IsCapturing);
        Assert.Equal("W", panel.SlotText("Vertical/positive1"));
        Assert.Same(first, ui.Focused);

        Tap(menu, Key.Enter);
        Tap(menu, Key.I);
        Assert.Equal(("I", "Thrust faster is on I."), (panel.SlotText("Vertical/positive1"), panel.StatusText));
        // A key the eagle's gestures also read is taken, and the screen says what else it does.
        Tap(menu, Key.Enter);
        Tap(menu, Key.K);
        Assert.Equal("Thrust faster is on K. In flight K also makes the eagle lie down (a fixed key).", panel.StatusText);
        // While listening, Backspace clears the slot instead of being bound to it.
        Tap(menu, Key.Enter);
        Tap(menu, Key.Backspace);
        Assert.Equal("Unbound", panel.SlotText("Vertical/positive1"));
        // Only the first positive key was cleared. The live input axis keeps its second key, which
        // shows that the change reaches the game's input and not just the screen's text.
        Assert.Equal([Key.UpArrow], menu.Host.RequireService<InputState>().Axes.First(a => a.Name == "Vertical").PositiveKeys);
        menu.Parts.ControlsPanel.Scheme.Flush();

        menu.Parts.ControlsPanel.backButton!.Click();
        Assert.True(menu.Parts.SettingsPanel.ActiveSelf);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Clashes_in_a_hand_edited_file_are_shown_on_the_screen()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "config"));
        // Written before the menu is created, so the scheme loads it at start. The file gives
        // Strike's second slot Space, which Take off already holds by default.
        File.WriteAllText(Path.Combine(_folder, "config", ControlScheme.FileName), "{\"version\": 1, \"bindings\": {\"DoubleTap/key2\": \"Key.Space\"}}");
        using var menu = OpenControls();
        var panel = menu.Parts.ControlsPanel;
        Assert.Equal("Space is bound to both Strike and Take off: choose one of them to change it.", panel.StatusText);
        // The clash is also marked on the slot itself, by its label's colour.
        Assert.Equal(ControlsPanel.Warning, panel.SlotButton("DoubleTap/key2").GetComponentInChildren<Label>()!.Color);
    }
}
