using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.FrontEnd;

/// <summary>Shows the name of the chosen mode on its label each time it becomes active.</summary>
public class ModeTitle : Component
{
    /// <summary>Mode 0's name.</summary>
    public string hungerName = "Hunger";

    /// <summary>The other mode's name.</summary>
    public string timedName = "Against the clock";

    /// <inheritdoc />
    protected override void OnEnable()
    {
        var label = GetComponent<Label>();
        if (label != null)
        {
            label.Text = ModeSelectionScript.modeno == 0 ? hungerName : timedName;
        }
    }
}
