using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.UI;

namespace Talon.Game.FrontEnd;

/// <summary>The cross-promotion button: opens <see cref="url"/> when clicked.</summary>
public class CPManager : Component
{
    /// <summary>The link to open.</summary>
    public string url = "";

    /// <summary>The button of this object, found when the component first runs.</summary>
    public Button? cpButton;

    /// <inheritdoc />
    protected override void Start()
    {
        cpButton = GetComponent<Button>();
        cpButton?.OnClick.AddListener(Open);
    }

    private void Open() => (Host.GetService<UrlOpener>() ?? UrlOpener.Install(Host)).Open(url);
}
