using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.UI;

namespace Talon.Game.FrontEnd;

/// <summary>
/// The cross-promotion button: opens <see cref="url"/> when clicked. A link that is not an http or https address
/// hides the button (with a line in the log) instead of leaving a button that would do nothing.
/// </summary>
public class CPManager : Component
{
    /// <summary>The link to open.</summary>
    public string url = "";

    /// <summary>The button of this object, found when the component first runs.</summary>
    public Button? cpButton;

    /// <inheritdoc />
    protected override void Start()
    {
        if (!UrlOpener.IsWebAddress(url, out _))
        {
            Log.Warning("The cross-promotion button is hidden: its link is not an http or https address (crossPromotionLink in config.json).");
            GameObject.SetActive(false);
            return;
        }

        cpButton = GetComponent<Button>();
        cpButton?.OnClick.AddListener(Open);
    }

    private void Open() => (Host.GetService<UrlOpener>() ?? UrlOpener.Install(Host)).Open(url);
}
