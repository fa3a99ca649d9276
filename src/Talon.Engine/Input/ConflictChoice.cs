namespace Talon.Engine.Input;

/// <summary>How the player settles a binding that another action already uses.</summary>
public enum ConflictChoice
{
    /// <summary>Keep everything as it was.</summary>
    Cancel,

    /// <summary>The other action takes over the slot's previous input.</summary>
    Swap,

    /// <summary>The other action's slot is left unbound (and shown so).</summary>
    Replace,
}
