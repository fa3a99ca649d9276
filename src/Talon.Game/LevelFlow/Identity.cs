using Talon.Engine.Core;

namespace Talon.Game.LevelFlow;

/// <summary>Which display model stands in for this prey in the eagle's talons.</summary>
public class Identity : Component
{
    /// <summary>Index into the eagle's display models.</summary>
    public int id;
}
