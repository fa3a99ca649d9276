namespace Talon.Game.LevelFlow;

/// <summary>Something the eagle sets off by touching it: a checkpoint ring, or the nest while it carries prey.</summary>
public interface IInteractable
{
    /// <summary>The eagle touched it.</summary>
    void interact();
}
