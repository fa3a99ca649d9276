using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>Turns its object about the vertical by the curve's value × <see cref="speed"/> degrees every frame.</summary>
public class Rotator : Component
{
    /// <summary>Turning rate shape over time.</summary>
    public KeyCurve curve = KeyCurve.Constant(1f);

    /// <summary>Factor on the curve value, in degrees.</summary>
    public float speed;

    private float time;

    /// <inheritdoc />
    protected override void Update()
    {
        time += Time.DeltaTime;
        var heading = Transform.EulerAngles.Y + curve.Evaluate(time) * speed;
        Transform.EulerAngles = new System.Numerics.Vector3(0f, heading, 0f);
    }
}
