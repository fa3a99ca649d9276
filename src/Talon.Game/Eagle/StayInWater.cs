using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;

namespace Talon.Game.Eagle;

/// <summary>
/// Keeps a fish in the water: after its AI has moved it each frame, a step that would take it over ground shallower
/// than <see cref="minDepth"/> is taken back, so a fish that wanders or flees towards a bank stops at the water's
/// edge instead of swimming into the rock. Works from the scene's ground grid; without one it does nothing.
/// </summary>
public sealed class StayInWater : Component
{
    /// <summary>The least depth of water under the fish, in metres.</summary>
    public float minDepth = 0.8f;

    private HeightGrid? _ground;
    private float _waterLevel;
    private Vector3 _last;
    private bool _known;

    /// <summary>Steps taken back so far.</summary>
    public int Corrections { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        var env = GameObject.Scene.TryGetService<RenderEnvironment>();
        _ground = env?.Ground;
        _waterLevel = env?.WaterLevel ?? 0f;
        Remember();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_ground == null)
        {
            return;
        }

        var at = Transform.Position;
        if (Deep(at))
        {
            Remember();
            return;
        }

        if (_known)
        {
            Transform.Position = new Vector3(_last.X, at.Y, _last.Z);
            Corrections++;
        }
    }

    private void Remember()
    {
        var at = Transform.Position;
        if (_ground != null && Deep(at))
        {
            _last = at;
            _known = true;
        }
    }

    private bool Deep(Vector3 at) => _ground!.Sample(at.X, at.Z) < _waterLevel - minDepth;
}
