using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>
/// Makes the tortoise wander: every 3 to 6 seconds it decides anew to walk at random speeds (blended in over a
/// second), to withdraw in defence, or to eat.
/// </summary>
public class GiantTortoiseRandomWalk : Component
{
    private float aimForwardSpeed;
    private float aimTurnSpeed;
    private float initialForwardSpeed;
    private float initialTurnSpeed;
    private float forwardSpeed;
    private float turnSpeed;
    private float speedChangeTime;
    private float nextSpeedChangeTime;
    private GiantTortoiseCharacter? giantTortoiseCharacter;
    private Random? random;

    /// <summary>Seed of the walk's own random numbers; 0 draws from the run's shared generator.</summary>
    public int seed;

    /// <summary>The forward speed sent to the tortoise this step.</summary>
    public float ForwardSpeed => forwardSpeed;

    /// <summary>The turning speed sent to the tortoise this step.</summary>
    public float TurnSpeed => turnSpeed;

    /// <summary>Seconds after the last decision at which the next one comes.</summary>
    public float NextSpeedChangeTime => nextSpeedChangeTime;

    /// <inheritdoc />
    protected override void Start()
    {
        random = seed != 0 ? new Random(seed) : null;
        nextSpeedChangeTime = Range(3f, 6f);
        giantTortoiseCharacter = GetComponent<GiantTortoiseCharacter>();
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        speedChangeTime += Time.DeltaTime;
        if (nextSpeedChangeTime < speedChangeTime)
        {
            nextSpeedChangeTime = Range(3f, 6f);
            speedChangeTime = 0f;
            giantTortoiseCharacter?.DefendEnd();
            giantTortoiseCharacter?.EatEnd();
            var r = Range(0f, 3f);
            if (r < 1f)
            {
                initialForwardSpeed = forwardSpeed;
                initialTurnSpeed = turnSpeed;
                aimForwardSpeed = Range(-1f, 1f);
                aimTurnSpeed = Range(-1f, 1f);
            }
            else
            {
                if (r < 2f)
                {
                    giantTortoiseCharacter?.DefendStart();
                }
                else
                {
                    giantTortoiseCharacter?.EatStart();
                }

                aimForwardSpeed = aimTurnSpeed = initialForwardSpeed = initialTurnSpeed = forwardSpeed = turnSpeed = 0f;
            }
        }

        var t = Math.Clamp(speedChangeTime, 0f, 1f);
        forwardSpeed = initialForwardSpeed + (aimForwardSpeed - initialForwardSpeed) * t;
        turnSpeed = initialTurnSpeed + (aimTurnSpeed - initialTurnSpeed) * t;
        giantTortoiseCharacter?.Move(forwardSpeed, turnSpeed);
    }

    private float Range(float min, float max) => min + (float)(random ?? Host.Random).NextDouble() * (max - min);
}
