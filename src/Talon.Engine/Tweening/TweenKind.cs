namespace Talon.Engine.Tweening;

/// <summary>What a pooled tween moves.</summary>
internal enum TweenKind
{
    FloatTarget,
    FloatDelegates,
    Alpha,
    Text,
    MoveY,
}
