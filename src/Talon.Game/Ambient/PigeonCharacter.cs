using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>A pigeon that walks to its food and pecks at it once there.</summary>
public class PigeonCharacter : Component
{
    /// <summary>What the pigeon walks to.</summary>
    public GameObject? food;

    /// <summary>Walking speed.</summary>
    public float walkSpeed = 0.6f;

    /// <summary>Distance at which it stops to eat.</summary>
    public float eatDistance = 0.5f;

    /// <summary>True while it stands at its food.</summary>
    public bool IsEating { get; private set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (food == null || food.IsDestroyed)
        {
            IsEating = false;
            return;
        }

        var to = food.Transform.Position - Transform.Position;
        to.Y = 0f;
        var distance = to.Length();
        IsEating = distance <= eatDistance;
        if (IsEating)
        {
            return;
        }

        var step = MathF.Min(distance - eatDistance, walkSpeed * Time.DeltaTime);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
        Transform.Position += to / distance * step;
    }
}
