using Talon.Engine.Rendering;

namespace Talon.Game.FrontEnd;

/// <summary>A character's materials: entries 0 and 1 carry the textures of the eagle's slots 0 and 1.</summary>
public class Mats
{
    /// <summary>The materials, by eagle slot.</summary>
    public Material[] mats = [];
}
