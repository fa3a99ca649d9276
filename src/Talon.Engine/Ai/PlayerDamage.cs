using Talon.Engine.Core;

namespace Talon.Engine.Ai;

/// <summary>
/// The hook on the player's object through which agents hurt the player: <see cref="DamagePlayer(int)"/> passes the blow
/// on to the game's own health keeping, then reads the health back. Agents take this object's transform as the threat
/// they flee from or fight.
/// </summary>
public sealed class PlayerDamage : Component
{
    /// <summary>The game's damage operation (the amount of one blow).</summary>
    public Action<int>? Damage { get; set; }

    /// <summary>Reads the player's health after a blow; 0 or less counts as dead.</summary>
    public Func<int>? Health { get; set; }

    /// <summary>Whether the player stands on the ground (only then can ground predators reach it).</summary>
    public Func<bool>? IsLanded { get; set; }

    /// <summary>Number of blows taken.</summary>
    public int Hits { get; private set; }

    /// <summary>True once the health read back after a blow was 0 or less.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Deals <paramref name="amount"/> to the player and returns whether it is now dead.</summary>
    public bool DamagePlayer(int amount) => DamagePlayer(amount, null);

    /// <summary>The animal whose strike hit the player last, if an animal struck (or null).</summary>
    public GameObject? LastAttacker { get; private set; }

    /// <summary>Deals <paramref name="amount"/> damage from <paramref name="attacker"/>; returns true when the player is dead.</summary>
    public bool DamagePlayer(int amount, GameObject? attacker)
    {
        LastAttacker = attacker;
        Hits++;
        Damage?.Invoke(amount);
        IsDead = Health != null && Health() <= 0;
        return IsDead;
    }
}
