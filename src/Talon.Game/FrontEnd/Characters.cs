using Talon.Engine.Core;

namespace Talon.Game.FrontEnd;

/// <summary>One eagle character of the character screen.</summary>
public class Characters
{
    /// <summary>The preview model shown while the arrows are on this character.</summary>
    public GameObject? Body;

    /// <summary>The character's grid button; child 0 is its outline marker.</summary>
    public GameObject? btn;

    /// <summary>Price in coins.</summary>
    public int price;

    /// <summary>True while locked; only ever cleared.</summary>
    public bool islock = true;
}
