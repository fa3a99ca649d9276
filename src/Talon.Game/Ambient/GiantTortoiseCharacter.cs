using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>The tortoise model's character: it withdraws in defence, eats, and walks and turns at the speeds given.</summary>
public class GiantTortoiseCharacter : Component
{
    /// <summary>Walking speed at full forward input.</summary>
    public float walkSpeed = 0.3f;

    /// <summary>Turning rate at full input, degrees per second.</summary>
    public float turnRate = 40f;

    /// <summary>Withdrawn into the shell.</summary>
    public bool IsDefending { get; private set; }

    /// <summary>Eating.</summary>
    public bool IsEating { get; private set; }

    /// <summary>Last forward speed given (−1 to 1).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Last turning speed given (−1 to 1).</summary>
    public float TurnSpeed { get; private set; }

    /// <summary>Withdraw.</summary>
    public void DefendStart() => SetFlag(IsDefending = true, "Defend");

    /// <summary>Come out again.</summary>
    public void DefendEnd() => SetFlag(IsDefending = false, "Defend");

    /// <summary>Start eating.</summary>
    public void EatStart() => SetFlag(IsEating = true, "Eat");

    /// <summary>Stop eating.</summary>
    public void EatEnd() => SetFlag(IsEating = false, "Eat");

    /// <summary>Walk at <paramref name="forwardSpeed"/> and turn at <paramref name="turnSpeed"/>, each from −1 to 1, for this step.</summary>
    public void Move(float forwardSpeed, float turnSpeed)
    {
        ForwardSpeed = Math.Clamp(forwardSpeed, -1f, 1f);
        TurnSpeed = Math.Clamp(turnSpeed, -1f, 1f);
        var dt = Time.DeltaTime;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnSpeed * turnRate * dt * (MathF.PI / 180f)) * Transform.Rotation;
        Transform.Position += Transform.Forward * (ForwardSpeed * walkSpeed * dt);
        var animator = GetComponent<Animator>();
        if (animator?.Controller?.Find("Speed") != null)
        {
            animator.SetFloat("Speed", MathF.Abs(ForwardSpeed) * walkSpeed);
        }
    }

    private void SetFlag(bool value, string parameter)
    {
        var animator = GetComponent<Animator>();
        if (animator?.Controller != null && animator.Controller.Find(parameter) != null)
        {
            animator.SetBool(parameter, value);
        }
    }
}
