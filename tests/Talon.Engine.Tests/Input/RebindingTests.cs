/*
 * Checks the control scheme that maps actions to physical inputs: conflicts between slots, changes
 * to them, and storage in bindings.json. Game builds a host with input and a scheme, optionally
 * with a folder to load from and a sink for the log. Slot looks up a slot by id, and Pressed shows
 * what the running game reads. Tests of loading write the file before they call Game, because the
 * scheme reads it while it is being installed. The last two tests cover the text tokens used in
 * that file.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Services;
using Talon.Engine.Tests.Storage;

namespace Talon.Engine.Tests.Input;

public sealed class RebindingTests
{
    /// <summary>
    /// The caller owns the host and must dispose it, which is why the tests hold it in an otherwise
    /// unused using variable.
    /// </summary>
    private static (GameHost Host, InputState Input, ControlScheme Scheme) Game(string? folder = null, MemoryLogSink? sink = null)
    {
        var log = new DebugLog();
        if (sink != null)
        {
            // The sink goes in before the scheme is installed, since the messages about a bad file
            // are logged during that call.
            log.AddSink(sink);
        }

        var host = new GameHost(new HostOptions { Log = log });
        var input = InputSystem.Install(host);
        var scheme = ControlScheme.Install(host, folder);
        return (host, input, scheme);
    }

    /// <summary>
    /// Throws with the id when no such slot exists, so a mistyped id fails by name and not as a
    /// null reference later.
    /// </summary>
    private static ControlSlot Slot(ControlScheme scheme, string id) => scheme.FindSlot(id) ?? throw new InvalidOperationException(id);

    /// <summary>
    /// Returns whether the button was held in the frame the key went down. The key is released and
    /// stepped once more, so the next call starts with it up.
    /// </summary>
    private static bool Pressed(GameHost host, InputState input, Key key, string button)
    {
        input.SetKey(key, true);
        host.Step();
        var held = input.GetButton(button);
        input.SetKey(key, false);
        host.Step();
        return held;
    }

    /// <summary>
    /// Space starts on Soar and P on Speed, and Speed asks for Space. Cancel changes nothing, Swap
    /// hands P to Soar, and Replace leaves Soar with no key.
    /// </summary>
    [Theory]
    [InlineData(ConflictChoice.Cancel, "Key.Space", "Key.P")]
    [InlineData(ConflictChoice.Swap, "Key.P", "Key.Space")]
    [InlineData(ConflictChoice.Replace, "None", "Key.Space")]
    public void A_key_taken_by_another_flight_action_is_a_conflict_that_only_the_players_choice_settles(ConflictChoice choice, string soar, string speed)
    {
        var (host, input, scheme) = Game();
        using var _ = host;
        var fast = Slot(scheme, "Speed/key1");

        var conflicts = scheme.ConflictsFor(fast, PhysicalInput.Of(Key.Space));
        var c = Assert.Single(conflicts);
        Assert.Equal(("Fast flight", "Take off", "Space"), (c.Slot.Action.Label, c.Other.Action.Label, c.Input.DisplayName));
        Assert.True(ControlScheme.CanSwap(conflicts));

        var version = scheme.Version;
        Assert.Equal(choice != ConflictChoice.Cancel, scheme.Assign(fast, PhysicalInput.Of(Key.Space), choice));
        Assert.Equal((soar, speed), (Slot(scheme, "Soar/key1").Current.Token, fast.Current.Token));
        // A swap changes two slots and a replace empties one and fills another, yet the version
        // rises by one in both cases. A cancelled assignment leaves it alone.
        Assert.Equal(choice == ConflictChoice.Cancel ? version : version + 1, scheme.Version);
        Assert.Empty(scheme.CurrentConflicts());

        // The game reads what the slots now say.
        Assert.Equal(speed == "Key.Space", Pressed(host, input, Key.Space, InputBindings.Speed));
        Assert.Equal(soar == "Key.Space", Pressed(host, input, Key.Space, InputBindings.Soar));
        // P reaches Soar only after a swap: on Cancel it still belongs to Speed, and on Replace no
        // slot of this pair holds it.
        Assert.Equal(soar == "Key.P", Pressed(host, input, Key.P, InputBindings.Soar));
    }

    [Fact]
    public void Actions_read_at_different_times_share_inputs_freely_but_nothing_shares_with_a_fixed_slot()
    {
        var (host, _, scheme) = Game();
        using var _h = host;
        Assert.Empty(scheme.CurrentConflicts());
        // Pad A strikes in flight and confirms in menus: never read together.
        Assert.Empty(scheme.ConflictsFor(Slot(scheme, "DoubleTap/pad"), PhysicalInput.Of(GamepadButton.A)));
        Assert.Empty(scheme.ConflictsFor(Slot(scheme, "Submit/key2"), PhysicalInput.Of(Key.Space)));

        // Pause is read everywhere, so pad A there clashes with the menus' fixed confirm: no swap, no replace.
        var pause = Slot(scheme, "Pause/pad");
        var conflicts = scheme.ConflictsFor(pause, PhysicalInput.Of(GamepadButton.A));
        Assert.Equal(2, conflicts.Count);
        Assert.False(ControlScheme.CanSwap(conflicts));
        Assert.False(ControlScheme.CanReplace(conflicts));
        Assert.False(scheme.Assign(pause, PhysicalInput.Of(GamepadButton.A), ConflictChoice.Replace));
        // The refused replace changed nothing: Pause keeps the input it had before.
        Assert.Equal("Pad.Start", pause.Current.Token);

        // The two ends of one axis clash too; a swap turns the axis round.
        var slower = Slot(scheme, "Vertical/negative1");
        Assert.Equal("Thrust", Assert.Single(scheme.ConflictsFor(slower, PhysicalInput.Of(Key.W))).Other.Action.Label);
        Assert.True(scheme.Assign(slower, PhysicalInput.Of(Key.W), ConflictChoice.Swap));
        // Thrust had W and the slower end had S, so the swap leaves S on the positive end.
        Assert.Equal("Key.S", Slot(scheme, "Vertical/positive1").Current.Token);

        // Fixed slots and inputs a slot cannot hold are refused.
        Assert.False(scheme.Assign(Slot(scheme, "Pause/key1"), PhysicalInput.Of(Key.O)));
        // Soar's key slot can be changed, but it takes neither Escape nor the left mouse button.
        // The stick slot takes an axis and no button, and a fixed slot cannot be emptied either.
        Assert.False(scheme.Assign(Slot(scheme, "Soar/key1"), PhysicalInput.Of(Key.Escape)));
        Assert.False(scheme.Assign(Slot(scheme, "Soar/key1"), PhysicalInput.Of(MouseButton.Left)));
        Assert.False(scheme.Assign(Slot(scheme, "Vertical/stick"), PhysicalInput.Of(GamepadButton.X)));
        Assert.False(scheme.Clear(Slot(scheme, "Submit/pad")));
    }

    [Fact]
    public void A_swap_that_the_other_slot_cannot_hold_is_not_offered()
    {
        var (host, _, scheme) = Game();
        using var _h = host;
        // The attack's first slot holds the right mouse button, which an axis key slot cannot take.
        var attack = Slot(scheme, "Fire2/key1");
        var conflicts = scheme.ConflictsFor(attack, PhysicalInput.Of(Key.Q));
        // Q is held by Mouse Y/positive1, so a swap would have to put the right mouse button
        // there.
        Assert.Equal("Climb and dive", Assert.Single(conflicts).Other.Action.Label);
        Assert.False(ControlScheme.CanSwap(conflicts));
        Assert.False(scheme.Assign(attack, PhysicalInput.Of(Key.Q), ConflictChoice.Swap));
        // Replace only empties the other slot, so nothing has to fit into it and the same conflict
        // can be settled this way.
        Assert.True(scheme.Assign(attack, PhysicalInput.Of(Key.Q), ConflictChoice.Replace));
        Assert.True(Slot(scheme, "Mouse Y/positive1").Current.IsNone);
    }

    [Fact]
    public void Rebinding_an_axis_moves_its_keys_mouse_and_stick_and_reset_brings_the_defaults_back()
    {
        var (host, input, scheme) = Game();
        using var _h = host;
        scheme.Assign(Slot(scheme, "Vertical/positive1"), PhysicalInput.Of(Key.I));
        // Assigning None empties the slot. This comes before the next line so that horizontal
        // motion is free when Mouse Y asks for it.
        scheme.Assign(Slot(scheme, "Mouse X/mouse"), PhysicalInput.None);
        scheme.Assign(Slot(scheme, "Mouse Y/mouse"), PhysicalInput.Of(MouseMotion.X));
        scheme.Assign(Slot(scheme, "Vertical/stick"), PhysicalInput.Of(GamepadAxis.RightTrigger));

        input.SetKey(Key.I, true);
        // Motion is the difference between two frames, so this first position only sets the
        // starting point for the next one.
        input.SetMousePosition(new Vector2(100f, 100f));
        host.Step();
        input.SetMousePosition(new Vector2(105f, 100f));
        host.Step();
        // Moving 5 units to the right gives 0.5, at 0.1 per unit. It arrives on Mouse Y, while
        // Mouse X, now without a mouse input, stays at 0.
        Assert.Equal((1f, 0f, 0.5f), (input.GetAxisRaw("Vertical"), input.GetAxisRaw("Mouse X"), input.GetAxisRaw("Mouse Y")));
        // W no longer pushes the thrust; the stick it now has is the right trigger, not the left stick.
        input.SetKey(Key.I, false);
        input.SetKey(Key.W, true);
        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.LeftY, -0.9f);
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));

        scheme.ResetToDefaults();
        // W must be up before the check: with the defaults back it would push Vertical to 1 and
        // hide the stick. The stick has been at -0.9 all along and counts again without being set
        // anew.
        input.SetKey(Key.W, false);
        host.Step();
        Assert.Equal(-0.9f, input.GetAxisRaw("Vertical"));
        Assert.All(scheme.Actions.SelectMany(a => a.Slots), s => Assert.Equal(s.Default, s.Current));
    }

    [Fact]
    public void Bindings_round_trip_through_the_file_and_the_previous_file_is_kept_as_the_backup()
    {
        using var folder = new TempFolder();
        var (host, _, scheme) = Game(folder.Path);
        scheme.Assign(Slot(scheme, "DoubleTap/key2"), PhysicalInput.Of(MouseButton.Middle));
        scheme.Assign(Slot(scheme, "Soar/pad"), PhysicalInput.Of(GamepadButton.LeftShoulder));
        scheme.Assign(Slot(scheme, "Speed/key1"), PhysicalInput.Of(Key.Space), ConflictChoice.Replace);
        // Makes sure the changes are on disk before the host goes away and a second one loads the
        // same folder.
        scheme.Flush();
        host.Dispose();
        Assert.True(File.Exists(folder.File("bindings.json.bak")));
        Assert.Contains("\"Speed/key1\": \"Key.Space\"", File.ReadAllText(folder.File("bindings.json")));

        var sink = new MemoryLogSink();
        var (again, _, loaded) = Game(folder.Path, sink);
        using var _a = again;
        foreach (var slot in scheme.Actions.SelectMany(a => a.Slots))
        {
            Assert.Equal(slot.Current, Slot(loaded, slot.Id).Current);
        }

        // An emptied slot must be stored as empty. Were it left out of the file, loading would
        // bring Space back, and it would clash with Speed.
        Assert.True(Slot(loaded, "Soar/key1").Current.IsNone);
        // A clean load logs nothing about the controls, so a warning here means the written file
        // does not fully read back.
        Assert.DoesNotContain(sink.Lines, l => l.Contains("Controls", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers text that is not JSON, JSON that is not an object, and an object without bindings.
    /// The three kinds are treated alike: one bad file never stops the game from starting with its
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("\u00ff\u00fe garbage")]
    public void A_corrupt_file_is_logged_kept_aside_and_the_defaults_are_used(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("bindings.json"), content);
        var sink = new MemoryLogSink();
        var (host, _, scheme) = Game(folder.Path, sink);
        using var _h = host;
        Assert.All(scheme.Actions.SelectMany(a => a.Slots), s => Assert.Equal(s.Default, s.Current));
        Assert.Contains(sink.Errors, e => e.Contains("is corrupt", StringComparison.Ordinal) && e.Contains("bindings.json", StringComparison.Ordinal));
        // The bad file is moved away and not overwritten, so its text survives unchanged under a
        // name that starts with bindings.json.corrupt-.
        Assert.False(File.Exists(folder.File("bindings.json")));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "bindings.json.corrupt-*"))));
    }

    [Fact]
    public void A_corrupt_file_falls_back_on_the_backup_when_there_is_one()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("bindings.json"), "{ torn");
        File.WriteAllText(folder.File("bindings.json.bak"), "{\"version\": 1, \"bindings\": {\"Soar/key1\": \"Key.K\"}}");
        var sink = new MemoryLogSink();
        var (host, _, scheme) = Game(folder.Path, sink);
        using var _h = host;
        Assert.Equal("Key.K", Slot(scheme, "Soar/key1").Current.Token);
        // Nothing was assigned in this test, yet the flush writes a file: bindings recovered from
        // the backup count as not yet saved.
        scheme.Flush();
        Assert.Contains("Key.K", File.ReadAllText(folder.File("bindings.json")));
    }

    /// <summary>
    /// Each entry is judged by itself. Of the seven, only Speed/key1 is usable and takes effect;
    /// the bad ones do not spoil it and do not make the file corrupt.
    /// </summary>
    [Fact]
    public void Unknown_names_in_the_file_are_logged_and_their_slots_keep_the_defaults()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("bindings.json"), """
            {"version": 1, "bindings": {
              "Soar/key1": "Key.Hyperspace", "Speed/key1": "Key.O", "Vertical/stick": "Pad.A",
              "Barrel roll/key1": "Key.B", "Pause/key1": "Key.Q", "DoubleTap/key1": "Key.5", "Fire2/key2": 7 }}
            """);
        var sink = new MemoryLogSink();
        var (host, _, scheme) = Game(folder.Path, sink);
        using var _h = host;
        // Pause/key1 keeps Escape although Key.Q is a known input, because a fixed slot cannot be
        // changed from the file either.
        Assert.Equal(("Key.Space", "Key.O", "PadAxis.LeftY", "Key.Escape", "Key.F", "Key.LeftAlt"),
            (Slot(scheme, "Soar/key1").Current.Token, Slot(scheme, "Speed/key1").Current.Token, Slot(scheme, "Vertical/stick").Current.Token,
             Slot(scheme, "Pause/key1").Current.Token, Slot(scheme, "DoubleTap/key1").Current.Token, Slot(scheme, "Fire2/key2").Current.Token));
        Assert.Contains(sink.Lines, l => l.Contains("'Soar/key1' names an unknown input 'Key.Hyperspace'", StringComparison.Ordinal));
        Assert.Contains(sink.Lines, l => l.Contains("'Vertical/stick' cannot take Pad A", StringComparison.Ordinal));
        Assert.Contains(sink.Lines, l => l.Contains("unknown control 'Barrel roll/key1'", StringComparison.Ordinal));
        Assert.Contains(sink.Lines, l => l.Contains("'DoubleTap/key1' names an unknown input 'Key.5'", StringComparison.Ordinal));
        Assert.Contains(sink.Lines, l => l.Contains("'Fire2/key2' is not a text naming an input", StringComparison.Ordinal));
        // Bad entries are reported below the error level, which the tests above see used for a
        // corrupt file.
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// Loading does not settle a clash, since that is the player's choice: both slots keep Space.
    /// The pair is listed once and not once from each side.
    /// </summary>
    [Fact]
    public void A_file_that_binds_one_key_twice_is_loaded_and_the_clash_is_told()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("bindings.json"), "{\"version\": 1, \"bindings\": {\"Speed/key1\": \"Key.Space\"}}");
        var sink = new MemoryLogSink();
        var (host, _, scheme) = Game(folder.Path, sink);
        using var _h = host;
        var clash = Assert.Single(scheme.CurrentConflicts());
        Assert.Equal(("Take off", "Fast flight"), (clash.Slot.Action.Label, clash.Other.Action.Label));
        Assert.Contains(sink.Lines, l => l.Contains("Space is bound to both Take off and Fast flight", StringComparison.Ordinal));
    }

    /// <summary>
    /// The code is passed as an int because one parameter has to carry values of several enums; the
    /// kind tells which enum it belongs to.
    /// </summary>
    [Theory]
    [InlineData(InputKind.Key, (int)Key.Space, "Space", "Key.Space")]
    [InlineData(InputKind.Key, (int)Key.Alpha7, "7", "Key.Alpha7")]
    [InlineData(InputKind.Key, (int)Key.LeftControl, "Left Ctrl", "Key.LeftControl")]
    [InlineData(InputKind.MouseButton, (int)MouseButton.Left, "Left Mouse", "Mouse.Left")]
    [InlineData(InputKind.MouseMotion, (int)MouseMotion.Y, "Mouse Y", "MouseMotion.Y")]
    [InlineData(InputKind.GamepadButton, (int)GamepadButton.A, "Pad A", "Pad.A")]
    [InlineData(InputKind.GamepadButton, (int)GamepadButton.LeftShoulder, "Left Bumper", "Pad.LeftShoulder")]
    [InlineData(InputKind.GamepadAxis, (int)GamepadAxis.LeftY, "Left Stick Y", "PadAxis.LeftY")]
    [InlineData(InputKind.None, 0, "Unbound", "None")]
    public void Inputs_have_names_for_people_and_tokens_that_read_back(InputKind kind, int code, string name, string token)
    {
        var input = new PhysicalInput(kind, code);
        Assert.Equal((name, token), (input.DisplayName, input.Token));
        // The token has to give back an equal value, as the bindings file stores nothing else
        // about an input. None has no prefix before a dot and still reads back.
        Assert.True(PhysicalInput.TryParse(token, out var back));
        Assert.Equal(input, back);
    }

    /// <summary>
    /// The first two have forms that .NET's enum parsing accepts, a comma list and a number, so
    /// parsing the name alone would let them through. The others test reserved names, letter case,
    /// a missing name, a missing prefix and empty text. Each gives false and no exception.
    /// </summary>
    [Theory]
    [InlineData("Key.W, A")]
    [InlineData("Key.3")]
    [InlineData("Key.None")]
    [InlineData("Key.Count")]
    [InlineData("key.W")]
    [InlineData("Pad.")]
    [InlineData("Space")]
    [InlineData("")]
    public void Tokens_that_are_not_exactly_a_known_input_are_refused(string token) =>
        Assert.False(PhysicalInput.TryParse(token, out _));
}
