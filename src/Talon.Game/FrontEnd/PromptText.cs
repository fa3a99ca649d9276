using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;

namespace Talon.Game.FrontEnd;

/// <summary>
/// Keeps a hint label naming the player's current controls: the label shows <see cref="template"/> through
/// <see cref="ControlPrompts"/>, written again whenever the controls change or the player moves between keyboard and
/// gamepad.
/// </summary>
public class PromptText : Component
{
    /// <summary>The hint with actions in braces ("Press {Speed} to fly fast").</summary>
    public string template = "";

    /// <summary>The label that shows it; the one on this object when not set.</summary>
    public Label? label;

    private ControlScheme? _scheme;
    private int _version = -1;
    private bool _pad;
    private string? _written;
    private string? _formatted;

    /// <summary>Sets the template and shows it at once.</summary>
    public void Show(string text)
    {
        template = text;
        Refresh(force: true);
    }

    /// <summary>
    /// Writes the label from <see cref="template"/> now, while the hint is being built: a hint that shows later (the
    /// strike prompt over a target, a lesson) then costs nothing to show unless the controls have changed meanwhile.
    /// </summary>
    public void Prepare()
    {
        label ??= GetComponent<Label>();
        Refresh(force: true);
    }

    /// <inheritdoc />
    protected override void OnEnable() => Prepare();

    /// <inheritdoc />
    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var scheme = Host.GetService<ControlScheme>() ?? ControlPrompts.Defaults;
        if (label == null)
        {
            return;
        }

        var same = ReferenceEquals(scheme, _scheme) && scheme.Version == _version && scheme.UsingGamepad == _pad && ReferenceEquals(_written, template);
        if (same && !force)
        {
            return;
        }

        // Shown again (enabled, say) with the same controls: the text made last time is still the one to show.
        if (!same || _formatted == null)
        {
            _scheme = scheme;
            _version = scheme.Version;
            _pad = scheme.UsingGamepad;
            _written = template;
            _formatted = ControlPrompts.Format(scheme, template);
        }

        label.Text = _formatted;
    }
}
