using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.LevelFlow;

/// <summary>
/// The guidance arrow: every frame it turns to face its target, if it has one. It is drawn only while that target
/// is in play, so an arrow left over from a finished ring or a nest never points at nothing.
/// </summary>
public class arrow : Component
{
    /// <summary>The object the arrow points at.</summary>
    public GameObject? target;

    private MeshRenderer? _look;

    /// <summary>True when the arrow is shown and pointing at a target in play.</summary>
    public bool Pointing => GameObject.ActiveInHierarchy && target != null && !target.IsDestroyed && target.ActiveInHierarchy;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _look ??= GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(includeInactive: true);
        Show();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (target != null && !target.IsDestroyed)
        {
            Transform.LookAt(target.Transform.Position, System.Numerics.Vector3.UnitY);
        }

        Show();
    }

    private void Show()
    {
        if (_look != null)
        {
            _look.Enabled = Pointing;
        }
    }
}
