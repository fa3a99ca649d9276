using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.Progress;

namespace Talon.Game.FrontEnd;

/// <summary>Keeps a label showing the coin balance ("TotalCoins"); it rewrites the text only when the balance changes.</summary>
public class CoinCount : Component
{
    private Label? _label;
    private int _shown = int.MinValue;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _label = GetComponent<Label>();
        _shown = int.MinValue;
        Update();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var coins = Prefs.GetInt(PrefKeys.TotalCoins);
        if (coins != _shown && _label != null)
        {
            _shown = coins;
            _label.Text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
