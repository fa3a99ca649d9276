using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Game.FrontEnd;

/// <summary>Turns its object slowly about the vertical axis in real time (the preview eagle on its perch).</summary>
public class Turntable : Component
{
    /// <summary>Degrees per second; positive turns right.</summary>
    public float degreesPerSecond = 24f;

    /// <summary>When set, the turntable stops and eases round to this angle (degrees) instead of turning.</summary>
    public float? Hold { get; set; }

    /// <inheritdoc />
    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        float yaw;
        if (Hold is { } hold)
        {
            // The shorter way round, eased.
            var delta = ((hold - e.Y) % 360f + 540f) % 360f - 180f;
            yaw = e.Y + delta * (1f - MathF.Exp(-Time.UnscaledDeltaTime * 5f));
        }
        else
        {
            yaw = e.Y + degreesPerSecond * Time.UnscaledDeltaTime;
        }

        Transform.LocalEulerAngles = new Vector3(e.X, (yaw % 360f + 360f) % 360f, e.Z);
    }
}
