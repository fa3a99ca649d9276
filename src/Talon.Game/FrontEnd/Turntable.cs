using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Game.FrontEnd;

/// <summary>Turns its object slowly about the vertical axis in real time (the preview eagle on its perch).</summary>
public class Turntable : Component
{
    /// <summary>Degrees per second; positive turns right.</summary>
    public float degreesPerSecond = 24f;

    /// <inheritdoc />
    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, (e.Y + degreesPerSecond * Time.UnscaledDeltaTime) % 360f, e.Z);
    }
}
