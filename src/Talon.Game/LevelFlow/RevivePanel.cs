using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.LevelFlow;

/// <summary>
/// The revive offer's countdown: while the panel is up the ring empties over 10 s and the label counts the seconds
/// of <see cref="time"/> down; when they are gone the level fails. Game time drives it, so a pause holds it.
/// </summary>
public class RevivePanel : Component
{
    /// <summary>The countdown ring (its fill amount).</summary>
    public Image? fill;

    /// <summary>The seconds left, as a whole number.</summary>
    public Label? timetext;

    /// <summary>The countdown is running.</summary>
    public bool clicked;

    /// <summary>Seconds left; not restored when the panel closes.</summary>
    public float time = 10f;

    private int shown = int.MinValue;

    /// <summary>Starts the countdown if it is not running.</summary>
    public void Clicked()
    {
        if (!clicked)
        {
            clicked = true;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        ShowTime();
        if (fill != null)
        {
            fill.FillAmount = 1f;
        }

        clicked = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!clicked)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (fill != null)
        {
            fill.FillAmount -= dt * 0.1f;
        }

        if (time > 0f)
        {
            time -= dt;
            ShowTime();
        }
        else
        {
            GameManager.instance?.LevelFailed(GameManager.StarvedReason);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (fill != null)
        {
            fill.FillAmount = 1f;
        }

        clicked = false;
    }

    private void ShowTime()
    {
        // The label changes once a second: writing it every frame would build a string every frame.
        var seconds = (int)time;
        if (timetext != null && (seconds != shown || timetext.Text.Length == 0))
        {
            shown = seconds;
            timetext.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
