namespace Talon.Game.Art;

/// <summary>The background birds of the world (none of them is prey).</summary>
public enum AmbientBirdKind
{
    /// <summary>A grey pigeon-like dove that feeds in flocks on open ground.</summary>
    Pigeon,

    /// <summary>A scarlet macaw with yellow and blue wings, flying over the canopy.</summary>
    Macaw,

    /// <summary>A white stork with black flight feathers, soaring high over the open country.</summary>
    Stork,

    /// <summary>A small white egret that follows the river.</summary>
    Egret,
}
