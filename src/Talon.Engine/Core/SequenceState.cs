namespace Talon.Engine.Core;

/// <summary>The scheduler's record of one running sequence.</summary>
internal sealed class SequenceState
{
    public int Id;
    public Component Owner = null!;
    public IEnumerator<Wait> Routine = null!;
    public bool Done;
    public WaitKind Kind;
    public double WakeAt;
    public long WakeFrame;
}
