namespace Talon.Game.FrontEnd;

/// <summary>A character's name and ratings.</summary>
public class CharSpecs
{
    /// <summary>The character's name.</summary>
    public string char_name = "";

    /// <summary>Speed rating shown on the speed bar.</summary>
    public float speed;

    /// <summary>Health rating shown on the health bar.</summary>
    public float health;
}
