namespace Talon.Engine.Animation;

/// <summary>Where one layer of one animator stands: the playing state, and the state it is fading to.</summary>
internal sealed class LayerRuntime
{
    public AnimatorState? Current;
    public float CurrentTime;
    public AnimatorState? Next;
    public float NextTime;
    public float FadeElapsed;
    public float FadeDuration;

    public float NextWeight => Next == null ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public void Reset(AnimatorState? state)
    {
        Current = state;
        CurrentTime = 0f;
        Next = null;
        NextTime = 0f;
        FadeElapsed = 0f;
        FadeDuration = 0f;
    }
}
