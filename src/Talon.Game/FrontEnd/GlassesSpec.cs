using Talon.Engine.Core;

namespace Talon.Game.FrontEnd;

/// <summary>One pair of glasses in the shop.</summary>
public class GlassesSpec
{
    /// <summary>The pair's shop button; child 0 is its outline marker.</summary>
    public GameObject? btn;

    /// <summary>True while locked; only ever cleared.</summary>
    public bool islock = true;

    /// <summary>Price in coins.</summary>
    public int price;
}
