using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.Eagle;

/// <summary>
/// The flight panel's height line: whole metres above the ground (or the water) under the eagle, in the warning
/// colour with a "Pull up" line over the panel while the eagle flies low and sinking. The speed line is the eagle's own
/// read-out; the panel steps aside while a cutscene's Skip button takes its corner.
/// </summary>
public sealed class FlightReadout : Component
{
    // PERF: the height's texts from 0 to 999 m, made with the read-out, so a changing height builds no string.
    private const int HighestShown = 999;
    private static readonly PreparedTable<string> HeightTexts = new(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture), maxKey: HighestShown);

    private int _shownHeight = int.MinValue;
    private bool _shownWarning;

    /// <summary>The eagle whose height is shown.</summary>
    public HarpyEagleCharacterScript? eagle;

    /// <summary>The panel itself (the speed and height lines).</summary>
    public GameObject? panel;

    /// <summary>The height number.</summary>
    public Label? height;

    /// <summary>The "Pull up" line.</summary>
    public GameObject? warning;

    /// <summary>While this is shown (the cutscene's Skip button), the panel is hidden.</summary>
    public GameObject? hideWhile;

    /// <summary>The colour of the height while all is well.</summary>
    public Color normalColor = Color.White;

    /// <summary>The colour of the height while the eagle flies low and sinking.</summary>
    public Color warningColor = new(0.93f, 0.33f, 0.27f);

    /// <summary>The text for a height in whole metres: "0" to "999", "999+" above, "-" with no ground below.</summary>
    public static string HeightText(float metres)
    {
        if (!float.IsFinite(metres))
        {
            return "-";
        }

        var whole = (int)MathF.Max(0f, MathF.Floor(metres));
        return whole <= HighestShown ? HeightTexts[whole] : "999+";
    }

    /// <inheritdoc />
    protected override void OnCreate() => HeightTexts.PrepareUpTo(HighestShown);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var show = eagle != null && eagle.GameObject.ActiveInHierarchy && hideWhile is not { ActiveInHierarchy: true };
        if (panel != null && panel.ActiveSelf != show)
        {
            panel.SetActive(show);
        }

        if (!show || eagle == null)
        {
            warning?.SetActive(false);
            return;
        }

        var clearance = eagle.GroundClearance;
        var whole = float.IsFinite(clearance) ? (int)MathF.Min(MathF.Max(0f, MathF.Floor(clearance)), HighestShown + 1) : -1;
        var low = eagle.LowWarning && eagle.isFlying;
        if (height != null && (whole != _shownHeight || low != _shownWarning))
        {
            height.Text = HeightText(clearance);
            height.Color = low ? warningColor : normalColor;
        }

        _shownHeight = whole;
        _shownWarning = low;
        if (warning != null && warning.ActiveSelf != low)
        {
            warning.SetActive(low);
        }
    }
}
