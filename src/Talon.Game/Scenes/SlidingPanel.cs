using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.Scenes;

/// <summary>
/// Lets a tween of the object's vertical position move a panel on screen: the panel's height above its anchor is
/// <see cref="Baseline"/> plus the object's local Y (so Y 0 is fully shown and Y −200 is below the edge, where it is
/// folded away).
/// </summary>
public sealed class SlidingPanel : Component
{
    private RectTransform? _rect;

    /// <summary>Height above the anchor when the object's Y is 0.</summary>
    public float Baseline { get; set; }

    /// <inheritdoc />
    protected override void OnEnable() => _rect = GetComponent<RectTransform>();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_rect != null)
        {
            var y = Baseline + Transform.LocalPosition.Y;
            _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, y);
            // Wholly below its edge it is folded away, so it never peeks out of a strip kept for an advert there.
            _rect.Scale = y + _rect.SizeDelta.Y * (1f - _rect.Pivot.Y) <= 0f ? 0f : 1f;
        }
    }
}
