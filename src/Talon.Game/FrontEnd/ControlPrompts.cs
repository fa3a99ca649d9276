using System.Text;
using Talon.Engine.Input;

namespace Talon.Game.FrontEnd;

/// <summary>
/// Writes the player's current controls into hint text. A template names actions in braces: <c>{DoubleTap}</c> is a
/// button's inputs ("F", or "Pad A" when the player is on the gamepad), <c>{Vertical+}</c> and <c>{Vertical-}</c> an
/// axis's key toward either end ("W", or "Left Stick up"), and <c>{Mouse X}</c> a whole axis ("the mouse or A/D", or
/// "Left Stick"). An empty binding falls back on the other device's, then reads "unbound".
/// </summary>
public static class ControlPrompts
{
    private static ControlScheme? _defaults;

    /// <summary>The defaults, for a host that has no controls of its own (test fixtures).</summary>
    public static ControlScheme Defaults => _defaults ??= new ControlScheme();

    /// <summary><paramref name="template"/> with every known action in braces replaced by its binding.</summary>
    public static string Format(ControlScheme? scheme, string template)
    {
        scheme ??= Defaults;
        if (template.IndexOf('{', StringComparison.Ordinal) < 0)
        {
            return template;
        }

        var text = new StringBuilder(template.Length + 16);
        var at = 0;
        while (at < template.Length)
        {
            var open = template.IndexOf('{', at);
            var close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                text.Append(template, at, template.Length - at);
                break;
            }

            text.Append(template, at, open - at);
            var token = template[(open + 1)..close];
            text.Append(Describe(scheme, token) ?? template[open..(close + 1)]);
            at = close + 1;
        }

        return text.ToString();
    }

    /// <summary>What a token in braces stands for now, or null when it names no action.</summary>
    public static string? Describe(ControlScheme scheme, string token)
    {
        var sign = token.Length > 1 ? token[^1] : ' ';
        var role = sign == '+' ? SlotRole.Positive : sign == '-' ? SlotRole.Negative : SlotRole.Press;
        var action = scheme.Find(role == SlotRole.Press ? token : token[..^1]);
        if (action == null)
        {
            return null;
        }

        var pad = scheme.UsingGamepad;
        var said = action.IsAxis
            ? role == SlotRole.Press ? WholeAxis(action, pad) ?? WholeAxis(action, !pad) : AxisEnd(action, role, pad) ?? AxisEnd(action, role, !pad)
            : ButtonInputs(action, pad) ?? ButtonInputs(action, !pad);
        return said ?? "unbound";
    }

    private static string? ButtonInputs(ControlAction action, bool pad)
    {
        string? said = null;
        foreach (var slot in action.Slots)
        {
            if (slot.IsGamepad == pad && !slot.Current.IsNone)
            {
                said = said == null ? slot.Current.DisplayName : said + " or " + slot.Current.DisplayName;
            }
        }

        return said;
    }

    private static string? AxisEnd(ControlAction action, SlotRole role, bool pad)
    {
        if (pad)
        {
            var stick = action.First(SlotRole.PadAxis);
            return stick.IsNone ? null : StickName(stick.GamepadAxis) + Direction(stick.GamepadAxis, role == SlotRole.Positive);
        }

        var key = action.First(role);
        return !key.IsNone ? key.DisplayName : action.First(SlotRole.MouseMotion).IsNone ? null : "the mouse";
    }

    private static string? WholeAxis(ControlAction action, bool pad)
    {
        if (pad)
        {
            var stick = action.First(SlotRole.PadAxis);
            return stick.IsNone ? null : StickName(stick.GamepadAxis);
        }

        var positive = action.First(SlotRole.Positive);
        var negative = action.First(SlotRole.Negative);
        // Sideways axes read left to right ("A/D"), the others top to bottom ("W/S").
        var sideways = action.Slots[^1].Default is { Kind: InputKind.GamepadAxis } d && d.GamepadAxis is GamepadAxis.LeftX or GamepadAxis.RightX;
        var (first, second) = sideways ? (negative, positive) : (positive, negative);
        var keys = first.IsNone ? second.IsNone ? null : second.DisplayName
            : second.IsNone ? first.DisplayName : first.DisplayName + "/" + second.DisplayName;
        var mouse = !action.First(SlotRole.MouseMotion).IsNone;
        return mouse ? keys == null ? "the mouse" : "the mouse or " + keys : keys;
    }

    private static string StickName(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX or GamepadAxis.LeftY => "Left Stick",
        GamepadAxis.RightX or GamepadAxis.RightY => "Right Stick",
        GamepadAxis.LeftTrigger => "Left Trigger",
        _ => "Right Trigger",
    };

    private static string Direction(GamepadAxis axis, bool positive) => axis switch
    {
        GamepadAxis.LeftX or GamepadAxis.RightX => positive ? " right" : " left",
        GamepadAxis.LeftY or GamepadAxis.RightY => positive ? " up" : " down",
        _ => "",
    };
}
