using Talon.Engine.Core;
using Talon.Game.Art;
using Talon.Game.Progress;

namespace Talon.Game.FrontEnd;

/// <summary>Dresses the gameplay eagle once, when the scene starts, with the chosen character's skin and glasses.</summary>
public class PlayerTex : Component
{
    /// <summary>The eagle model's root (built by <see cref="EagleModel.Build"/>); this object unless set.</summary>
    public GameObject? eagle;

    /// <summary>Number of characters the menu offers (the skins, in the same order).</summary>
    public int characterCount = EagleSkins.Count;

    /// <summary>Number of glasses the shop offers (the models, in the same order).</summary>
    public int glassesCount = GlassesModels.Count;

    /// <summary>The glasses worn, once dressed.</summary>
    public GameObject? worn;

    /// <inheritdoc />
    protected override void Start()
    {
        var root = eagle ?? GameObject;
        EagleModel.ApplySkin(root, SavedIndex.Read(Prefs, Log, PrefKeys.SelectedPlayer, characterCount));
        worn = GlassesModels.Wear(root, SavedIndex.Read(Prefs, Log, PrefKeys.SelectedGlasses, glassesCount));
    }
}
