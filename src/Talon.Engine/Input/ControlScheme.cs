using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Engine.Input;

/// <summary>
/// The player's controls: every rebindable action with its keyboard, mouse and gamepad slots, written into the
/// input state's virtual axes and buttons after each change and saved to <see cref="FileName"/> in the
/// configuration folder. A change that would give one input to two actions read at the same time is a
/// <see cref="BindingConflict"/>, settled only by the player's <see cref="ConflictChoice"/>. As a frame system it
/// also notes whether the player last used the gamepad, so prompts can name the right device.
/// </summary>
public sealed class ControlScheme : IFrameSystem, IDisposable
{
    /// <summary>The bindings file's name.</summary>
    public const string FileName = "bindings.json";

    private readonly List<ControlAction> _actions;
    private readonly Dictionary<string, ControlSlot> _slots = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly DurableFile? _file;
    private readonly object _saveGate = new();
    private Task _saving = Task.CompletedTask;
    private bool _readFailed;
    private InputState? _input;

    /// <summary>Controls with the default actions (<see cref="InputBindings.DefaultControls"/>) or <paramref name="actions"/>;
    /// saved in <paramref name="folder"/> when one is given (nothing is read until <see cref="Load"/>).</summary>
    public ControlScheme(DebugLog? log = null, string? folder = null, IStorageFiles? files = null, IReadOnlyList<ControlAction>? actions = null)
    {
        _log = log ?? new DebugLog();
        _actions = [.. actions ?? InputBindings.DefaultControls()];
        foreach (var action in _actions)
        {
            foreach (var slot in action.Slots)
            {
                _slots.Add(slot.Id, slot);
            }
        }

        if (folder != null)
        {
            _file = new DurableFile(folder, FileName, "Controls", _log, files);
        }
    }

    /// <summary>The actions, in the order the controls screen lists them.</summary>
    public IReadOnlyList<ControlAction> Actions => _actions;

    /// <summary>Counts the changes; prompts compare it to know when to rewrite themselves.</summary>
    public int Version { get; private set; }

    /// <summary>True when the player's last input came from the gamepad.</summary>
    public bool UsingGamepad { get; private set; }

    /// <summary>The bindings file, or null when the controls are not saved.</summary>
    public string? FilePath => _file?.FilePath;

    /// <summary>
    /// Puts the controls in place for <paramref name="host"/>: reads the file in <paramref name="folder"/> (if any),
    /// writes the bindings into the host's input state and runs at the start of each frame. Call before the first frame.
    /// </summary>
    public static ControlScheme Install(GameHost host, string? folder, IStorageFiles? files = null)
    {
        var existing = host.GetService<ControlScheme>();
        if (existing != null)
        {
            return existing;
        }

        var scheme = new ControlScheme(host.Log, folder, files);
        scheme.Load();
        scheme.Attach(host.GetService<InputState>() ?? InputSystem.Install(host));
        host.SetService(scheme);
        host.AddSystem(FramePhase.Input, scheme);
        return scheme;
    }

    /// <summary>The action that feeds the named virtual axis or button, or null.</summary>
    public ControlAction? Find(string name)
    {
        foreach (var action in _actions)
        {
            if (action.Name == name)
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>The slot with the file name <paramref name="id"/> ("Vertical/positive1"), or null.</summary>
    public ControlSlot? FindSlot(string id) => _slots.GetValueOrDefault(id);

    /// <summary>Writes the bindings into <paramref name="input"/> now and after every change.</summary>
    public void Attach(InputState input)
    {
        _input = input;
        Apply();
    }

    /// <summary>
    /// Reads the bindings file. A file that is not a bindings file is logged, kept aside and the backup (or the
    /// defaults) used; an entry naming an unknown control or input is logged and its slot keeps its default.
    /// </summary>
    public void Load()
    {
        if (_file == null)
        {
            return;
        }

        _file.RemoveStrayTemporaries();
        if (TryLoad(_file.FilePath, out var problem))
        {
            return;
        }

        if (problem != null)
        {
            var aside = _file.KeepAside(_file.FilePath, "corrupt");
            if (aside != null)
            {
                _log.Error($"Controls file '{_file.FilePath}' is corrupt ({problem}); it was kept as '{aside}'.");
            }
            else
            {
                _readFailed = true;
                _log.Error($"Controls file '{_file.FilePath}' is corrupt ({problem}) and cannot be moved aside; it is left as it is and changes are not saved this run.");
            }
        }

        if (TryLoad(_file.BackupPath, out var backupProblem))
        {
            _log.Warning($"Controls: the backup '{_file.BackupPath}' was loaded instead.");
            _file.OnDisk = null;
            Save();
            return;
        }

        if (backupProblem != null)
        {
            // Moved aside as well, so the next save can put a good backup in its place.
            var aside = _file.KeepAside(_file.BackupPath, "corrupt");
            _log.Error($"Controls backup '{_file.BackupPath}' is unusable too ({backupProblem}){(aside != null ? $"; it was kept as '{aside}'" : "")}; the default controls are used.");
        }
        else if (problem != null)
        {
            _log.Error("Controls: no backup to fall back on; the default controls are used.");
        }
    }

    /// <summary>
    /// Every slot of an action read at the same time as <paramref name="slot"/>'s (the slot's own action included)
    /// that already holds <paramref name="input"/>; empty when the input is free or none.
    /// </summary>
    public List<BindingConflict> ConflictsFor(ControlSlot slot, PhysicalInput input)
    {
        var conflicts = new List<BindingConflict>();
        if (input.IsNone)
        {
            return conflicts;
        }

        foreach (var action in _actions)
        {
            if (!action.LiveWith(slot.Action))
            {
                continue;
            }

            foreach (var other in action.Slots)
            {
                if (!ReferenceEquals(other, slot) && other.Current == input)
                {
                    conflicts.Add(new BindingConflict(slot, other, input));
                }
            }
        }

        return conflicts;
    }

    /// <summary>Every pair of slots that share an input now (a hand-edited file can hold some), each pair once.</summary>
    public List<BindingConflict> CurrentConflicts()
    {
        var all = new List<BindingConflict>();
        var slots = new List<ControlSlot>(_slots.Values);
        for (var i = 0; i < slots.Count; i++)
        {
            for (var j = i + 1; j < slots.Count; j++)
            {
                var a = slots[i];
                var b = slots[j];
                if (!a.Current.IsNone && a.Current == b.Current && a.Action.LiveWith(b.Action))
                {
                    all.Add(new BindingConflict(a, b, a.Current));
                }
            }
        }

        return all;
    }

    /// <summary>True when <paramref name="conflicts"/> can be settled by a swap: one other slot, not locked, that can take
    /// the slot's present input.</summary>
    public static bool CanSwap(IReadOnlyList<BindingConflict> conflicts) =>
        conflicts.Count == 1 && !conflicts[0].Other.Locked && conflicts[0].Other.Accepts(conflicts[0].Slot.Current);

    /// <summary>True when <paramref name="conflicts"/> can be settled by leaving the other slots empty (none is locked).</summary>
    public static bool CanReplace(IReadOnlyList<BindingConflict> conflicts)
    {
        foreach (var c in conflicts)
        {
            if (c.Other.Locked)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Puts <paramref name="input"/> in <paramref name="slot"/>. When other slots have it, <paramref name="choice"/>
    /// settles it: <see cref="ConflictChoice.Swap"/> gives the other slot this slot's old input,
    /// <see cref="ConflictChoice.Replace"/> leaves the others empty, <see cref="ConflictChoice.Cancel"/> changes
    /// nothing. False when nothing changed (cancelled, a choice that does not fit, a locked slot, an input the slot does not take).
    /// </summary>
    public bool Assign(ControlSlot slot, PhysicalInput input, ConflictChoice choice = ConflictChoice.Cancel)
    {
        if (slot.Locked || !slot.Accepts(input) || !_slots.TryGetValue(slot.Id, out var own) || !ReferenceEquals(own, slot))
        {
            return false;
        }

        if (slot.Current == input)
        {
            return true;
        }

        var conflicts = ConflictsFor(slot, input);
        if (conflicts.Count > 0)
        {
            switch (choice)
            {
                case ConflictChoice.Swap when CanSwap(conflicts):
                    conflicts[0].Other.Current = slot.Current;
                    break;
                case ConflictChoice.Replace when CanReplace(conflicts):
                    foreach (var c in conflicts)
                    {
                        c.Other.Current = PhysicalInput.None;
                    }

                    break;
                default:
                    return false;
            }
        }

        slot.Current = input;
        Changed();
        return true;
    }

    /// <summary>Empties a slot (the action keeps its other slots); false for a locked slot.</summary>
    public bool Clear(ControlSlot slot)
    {
        if (slot.Locked)
        {
            return false;
        }

        if (!slot.Current.IsNone)
        {
            slot.Current = PhysicalInput.None;
            Changed();
        }

        return true;
    }

    /// <summary>Puts every slot back to its default.</summary>
    public void ResetToDefaults()
    {
        foreach (var slot in _slots.Values)
        {
            slot.Current = slot.Default;
        }

        Changed();
    }

    /// <summary>Waits until the last change is on disk.</summary>
    public void Flush()
    {
        Task saving;
        lock (_saveGate)
        {
            saving = _saving;
        }

        saving.Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>Notes which device the player used last.</summary>
    public void Run(GameHost host, FramePhase phase)
    {
        var input = _input;
        if (input == null || !input.AnyKeyDown && input.MouseDelta.LengthSquared() < 16f && !input.GamepadConnected)
        {
            return;
        }

        var pad = false;
        if (input.GamepadConnected)
        {
            for (var b = 0; b < (int)GamepadButton.Count && !pad; b++)
            {
                pad = input.GetGamepadButtonDown((GamepadButton)b);
            }

            for (var a = 0; a < (int)GamepadAxis.Count && !pad; a++)
            {
                pad = MathF.Abs(input.GetGamepadAxis((GamepadAxis)a)) > 0.6f;
            }
        }

        if (pad)
        {
            UsingGamepad = true;
        }
        else if (input.AnyKeyDown || input.MouseDelta.LengthSquared() >= 16f)
        {
            UsingGamepad = false;
        }
    }

    /// <summary>Finishes the last save.</summary>
    public void Dispose() => Flush();

    private bool TryLoad(string path, out string? problem)
    {
        problem = null;
        if (!_file!.TryReadBytes(path, out var bytes, out problem))
        {
            return false;
        }

        var entries = new List<KeyValuePair<string, string?>>();
        if (!BindingsFile.TryRead(bytes, entries, out var reason))
        {
            problem = reason;
            return false;
        }

        foreach (var (id, token) in entries)
        {
            if (!_slots.TryGetValue(id, out var slot))
            {
                _log.Warning($"Controls file '{path}': unknown control '{id}' ignored.");
                continue;
            }

            if (slot.Locked)
            {
                continue;
            }

            if (token == null)
            {
                _log.Warning($"Controls file '{path}': '{id}' is not a text naming an input; it keeps its default ({slot.Default.DisplayName}).");
            }
            else if (!PhysicalInput.TryParse(token, out var input))
            {
                _log.Warning($"Controls file '{path}': '{id}' names an unknown input '{token}'; it keeps its default ({slot.Default.DisplayName}).");
            }
            else if (!slot.Accepts(input))
            {
                _log.Warning($"Controls file '{path}': '{id}' cannot take {input.DisplayName}; it keeps its default ({slot.Default.DisplayName}).");
            }
            else
            {
                slot.Current = input;
            }
        }

        foreach (var c in CurrentConflicts())
        {
            _log.Warning($"Controls: {c.Input.DisplayName} is bound to both {c.Slot.Action.Label} and {c.Other.Action.Label}; the controls screen shows it.");
        }

        _file!.OnDisk = bytes;
        Version++;
        return true;
    }

    private void Changed()
    {
        Version++;
        Apply();
        Save();
    }

    private void Apply()
    {
        var input = _input;
        if (input == null)
        {
            return;
        }

        foreach (var action in _actions)
        {
            if (action.IsAxis)
            {
                ApplyAxis(input, action);
            }
            else
            {
                ApplyButton(input, action);
            }
        }
    }

    private static void ApplyAxis(InputState input, ControlAction action)
    {
        VirtualAxis? axis = null;
        foreach (var a in input.Axes)
        {
            if (a.Name == action.Name)
            {
                axis = a;
            }
        }

        if (axis == null)
        {
            axis = new VirtualAxis(action.Name);
            input.DefineAxis(axis);
        }

        axis.PositiveKeys = KeysOf(action, SlotRole.Positive);
        axis.NegativeKeys = KeysOf(action, SlotRole.Negative);
        var mouse = action.First(SlotRole.MouseMotion);
        axis.Mouse = mouse.IsNone ? MouseMotion.None : mouse.MouseMotion;
        var pad = action.First(SlotRole.PadAxis);
        axis.Gamepad = pad.IsNone ? null : pad.GamepadAxis;
    }

    private static void ApplyButton(InputState input, ControlAction action)
    {
        VirtualButton? button = null;
        foreach (var b in input.Buttons)
        {
            if (b.Name == action.Name)
            {
                button = b;
            }
        }

        if (button == null)
        {
            button = new VirtualButton(action.Name);
            input.DefineButton(button);
        }

        var keys = new List<Key>();
        var mouse = new List<MouseButton>();
        var pads = new List<GamepadButton>();
        foreach (var slot in action.Slots)
        {
            var bound = slot.Current;
            switch (bound.Kind)
            {
                case InputKind.Key:
                    keys.Add(bound.Key);
                    break;
                case InputKind.MouseButton:
                    mouse.Add(bound.MouseButton);
                    break;
                case InputKind.GamepadButton:
                    pads.Add(bound.GamepadButton);
                    break;
            }
        }

        button.Keys = [.. keys];
        button.MouseButtons = [.. mouse];
        button.GamepadButtons = [.. pads];
    }

    private static Key[] KeysOf(ControlAction action, SlotRole role)
    {
        var keys = new List<Key>();
        foreach (var slot in action.Slots)
        {
            if (slot.Role == role && slot.Current.Kind == InputKind.Key)
            {
                keys.Add(slot.Current.Key);
            }
        }

        return [.. keys];
    }

    private void Save()
    {
        if (_file == null || _readFailed)
        {
            return;
        }

        var content = BindingsFile.Serialize(_actions);
        var file = _file;
        lock (_saveGate)
        {
            // One save after another, off the frame; each writes the whole set as it was at the change.
            _saving = _saving.ContinueWith(_ => Write(file, content), TaskScheduler.Default);
        }
    }

    private void Write(DurableFile file, byte[] content)
    {
        // A refused save is logged by the file itself; the controls stay as set for this run.
        if (!file.TryCreateFolder(out var problem))
        {
            _log.Warning($"Controls not saved to '{file.FilePath}' ({problem}); they stay as set for this run.");
            return;
        }

        file.Commit(content);
    }
}
