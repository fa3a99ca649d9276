using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Engine.UI;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;

namespace Talon.Game.Autopilot;

/// <summary>
/// A pilot that plays the current level only through the input layer, as a player would: the "Vertical", "Mouse X"
/// and "Mouse Y" axes for thrust, turning and climbing, the P key for the fast flight, the double tap ("DoubleTap"
/// button) to strike, and mouse clicks on the Close button of a full-screen ad. It reads what a player sees on the
/// screen: the objective, the prey, the rings, the nest and the ground under and ahead of the eagle.
/// </summary>
public sealed class AutoPilot : IFrameSystem
{
    /// <summary>Height over the highest ground ahead at which the pilot cruises.</summary>
    public const float CruiseHeight = 12f;

    /// <summary>Hunger (of 100) below which the pilot eats what it carries instead of taking it to the nest.</summary>
    public const float HungryBelow = 35f;

    /// <summary>Height over the ground at which it carries prey to eat (low enough for the eagle to land).</summary>
    public const float LandingHeight = 2f;

    private readonly List<GameObject> _scratch = [];
    private bool _fastPressed;
    private bool _holdP;
    private MouseIntent _mouse;
    private Vector2 _mouseAt;
    private int _tapFrames;
    private int _clickFrames;
    private float _sinceStrike = 10f;
    private bool _wantFast = true;
    private int _passes;
    private float _closest = float.MaxValue;
    private float _wanted;
    private float _floor;
    private Vector3? _landingSpot;
    private float _spotAge;
    private float _nearTime;
    private float _runOut;
    private Vector3 _runOutTo;

    private string _doing = "waiting";
    private Vector3? _aim;
    private Vector3 _at;

    /// <summary>What the pilot is doing now and where it is heading, for a trace of its flight (built when asked).</summary>
    public string Activity => _aim is { } g
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_doing} at ({g.X:0},{g.Y:0.0},{g.Z:0}), {Vector3.Distance(g, _at):0.0} m, holding {_wanted:0.0} over {_floor:0.0}{(_wantFast ? "" : ", slow")}")
        : _doing;

    /// <summary>Registers a pilot that flies every level of the host's gameplay scene.</summary>
    public static AutoPilot Install(GameHost host)
    {
        var pilot = new AutoPilot();
        host.AddSystem(FramePhase.Input, pilot);
        // With a window the keyboard and mouse are read afresh each frame: the pilot's keys and clicks go over them.
        host.GetService<InputSystem>()?.AddOverlay(pilot.ApplyDevices);
        return pilot;
    }

    /// <summary>Writes the pilot's keys and mouse (P held or not, a click on a point) into the input's live state.</summary>
    public void ApplyDevices(InputState input)
    {
        input.SetKey(Key.P, _holdP);
        if (_mouse != MouseIntent.None)
        {
            input.SetMousePosition(_mouseAt);
            input.SetMouseButton(MouseButton.Left, _mouse == MouseIntent.Down);
        }
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        var input = host.GetService<InputState>();
        if (input == null)
        {
            return;
        }

        if (CloseAd(host, input))
        {
            return;
        }

        var play = PlayInProgress.Find(host);
        var eagleObject = play.Player;
        var eagle = eagleObject?.GetComponent<HarpyEagleCharacterScript>();
        if (!play.Flying || eagle == null || !eagleObject!.ActiveInHierarchy)
        {
            Idle(input);
            return;
        }

        // P toggles the fast flight: a tap on it is held for one frame and let go on the next.
        var controls = eagleObject.GetComponent<HarpyEagleUserControllerScript>();
        if (_fastPressed)
        {
            _holdP = false;
            _fastPressed = false;
        }

        Fly(host, input, play, eagle, controls);
        var fast = eagle.maxForwardSpeed > 4.5f;
        if (controls != null && fast != _wantFast && eagle.isFlying && !eagle.attack)
        {
            _holdP = true;
            _fastPressed = true;
        }

        ApplyDevices(input);
    }

    /// <summary>Forgets the per-level state (the fast flight is set again on the next level).</summary>
    public void Reset()
    {
        _fastPressed = false;
        _tapFrames = 0;
        _clickFrames = 0;
        _sinceStrike = 10f;
        _wantFast = true;
        _passes = 0;
        _closest = float.MaxValue;
        _doing = "waiting";
        _aim = null;
        _landingSpot = null;
        _nearTime = 0f;
        _runOut = 0f;
    }

    /// <summary>Lets go of every axis, button and key the pilot holds (before someone else takes the controls).</summary>
    public void Idle(InputState input)
    {
        input.SetVirtualAxis("Vertical", 0f);
        input.SetVirtualAxis("Mouse X", 0f);
        input.SetVirtualAxis("Mouse Y", 0f);
        input.SetVirtualButton("DoubleTap", false);
        _holdP = false;
        ApplyDevices(input);
    }

    private void Fly(GameHost host, InputState input, PlayInProgress play, HarpyEagleCharacterScript eagle, HarpyEagleUserControllerScript? controls)
    {
        var dt = host.Time.UnscaledDeltaTime;
        _sinceStrike += dt;
        if (_tapFrames > 0)
        {
            _tapFrames--;
            input.SetVirtualButton("DoubleTap", _tapFrames > 0);
        }

        var me = eagle.Transform.Position;
        if (eagle.eat || !eagle.isFlying)
        {
            _doing = eagle.eat ? "eating" : "taking off";
            _aim = null;
            Steer(input, eagle, me, null, 0f, host);
            return;
        }

        var carrying = PlayerHealth.instance is { picked: true };
        var plan = ChooseGoal(host, play, eagle, carrying, me);
        if (plan.Strike && controls != null && _sinceStrike > 1.8f && !eagle.attack)
        {
            StrikeIfInReach(host, input, controls, me);
        }

        BreakOutOfCircling(eagle, me, dt, ref plan);
        ChooseSpeed(me, plan, carrying);
        _aim = plan.Goal;
        _at = me;
        Steer(input, eagle, me, plan.Goal, plan.Height, host);
    }

    // Where the pilot flies this frame and at what height, whether it hunts what is there or lands there.
    private struct FlightPlan
    {
        public Vector3? Goal;
        public float Height;
        public bool Strike;
        public bool Landing;
    }

    // The goal the current objective sets: the next ring, the nest with prey in the talons, a dry spot to land and eat
    // on, or the nearest prey of the kind hunted.
    private FlightPlan ChooseGoal(GameHost host, PlayInProgress play, HarpyEagleCharacterScript eagle, bool carrying, Vector3 me)
    {
        var plan = new FlightPlan { Height = CruiseHeight };
        var mission = play.Mission;
        var objective = mission != null && play.Objective < mission.objectives.Length ? mission.objectives[play.Objective] : null;
        if (objective == null || !objective.GameObject.ActiveInHierarchy)
        {
            return plan;
        }

        switch (objective.type)
        {
            case ObjectiveType.checkpoint:
                var ring = NextRing(objective);
                if (ring != null)
                {
                    plan.Goal = ring.Transform.Position;
                    _doing = ring.Name;
                }

                break;
            case ObjectiveType.kill or ObjectiveType.feed:
                // The hunger bar runs low: eat this one rather than fly it home.
                var hungry = play.Hungers && PlayerHealth.instance?.bars?.hungerSlider is { } bar && bar.Value < HungryBelow;
                if (carrying && objective.type == ObjectiveType.feed && objective.arrowTarget != null && !hungry)
                {
                    plan.Goal = objective.arrowTarget.Transform.Position;
                    _doing = "carrying to the nest";
                }
                else if (carrying)
                {
                    // The eagle lands only on dry ground: over water (a fish just caught) it heads for a bank.
                    _doing = "landing to eat";
                    plan.Height = LandingHeight;
                    plan.Goal = LandingSpot(PhysicsWorld.Of(eagle.GameObject), me, host.Time.UnscaledDeltaTime);
                    plan.Landing = plan.Goal != null;
                }
                else if (NearestPrey(objective, me) is { } prey)
                {
                    plan.Goal = prey.Transform.Position;
                    plan.Strike = true;
                    _doing = prey.Name;
                }

                break;
            default:
                _doing = "watching";
                break;
        }

        return plan;
    }

    // The double tap, once the marked prey is within the strike's reach (or the first attack's freeze is on it).
    private void StrikeIfInReach(GameHost host, InputState input, HarpyEagleUserControllerScript controls, Vector3 me)
    {
        var target = controls.GetTarget();
        var frozenOnIt = host.Time.ActiveRequest("first-attack freeze") != null;
        if (target != null && (frozenOnIt || Vector3.Distance(target.Transform.Position, me) < HarpyEagleUserControllerScript.AttackRange))
        {
            input.SetVirtualButton("DoubleTap", true);
            _tapFrames = 2;
            _sinceStrike = 0f;
        }
    }

    // Circling round prey that sits inside the turn keeps it out of the sensor's wedge: after a couple of seconds
    // close by with no strike the pilot slows down to turn tighter; if it still circles, it flies out along the
    // open water (or straight on over land) and comes back at the prey head on.
    private void BreakOutOfCircling(HarpyEagleCharacterScript eagle, Vector3 me, float dt, ref FlightPlan plan)
    {
        if (plan.Strike && plan.Goal is { } quarry)
        {
            var toPrey = new Vector2(quarry.X - me.X, quarry.Z - me.Z);
            var flatToPrey = toPrey.Length();
            // Beside the eagle rather than ahead of it: circling, not chasing.
            var fwd = new Vector2(eagle.Transform.Forward.X, eagle.Transform.Forward.Z);
            var beside = flatToPrey > 0.1f && fwd.LengthSquared() > 1e-6f && Vector2.Dot(toPrey / flatToPrey, Vector2.Normalize(fwd)) < 0.75f;
            _nearTime = flatToPrey < 8f && beside && !eagle.attack ? _nearTime + dt : flatToPrey > 12f ? 0f : _nearTime;
            if (_nearTime > 2f)
            {
                _passes = Math.Max(_passes, 2);
            }

            if (_nearTime > 7f && _runOut <= 0f)
            {
                _runOut = 3.5f;
                _nearTime = 0f;
                _runOutTo = RunOutPoint(PhysicsWorld.Of(eagle.GameObject), quarry, eagle.Transform.Forward);
            }
        }
        else
        {
            _nearTime = 0f;
            _runOut = 0f;
        }

        if (_runOut > 0f)
        {
            _runOut -= dt;
            plan.Goal = _runOutTo;
            plan.Height = 5f;
            plan.Strike = false;
            _doing = "running out to come back";
        }
    }

    // Fast on the way, slow near prey to turn tight and drop steeply onto it.
    private void ChooseSpeed(Vector3 me, in FlightPlan plan, bool carrying)
    {
        if (plan.Goal is { } near)
        {
            var flat = new Vector2(near.X - me.X, near.Z - me.Z).Length();
            // A pass that went by: it came close and now draws away again.
            _closest = MathF.Min(_closest, flat);
            if (_closest < 8f && flat > _closest + 5f)
            {
                _passes++;
                _closest = float.MaxValue;
            }

            // Fish in the river's narrow gorge need the slow flight's steep drop; birds and grazers outrun it.
            var inWater = near.Y < Talon.Game.Art.WorldArt.WaterLevel + 1f;
            _wantFast = !(plan.Strike && inWater && _passes > 1 && (flat < 22f || (!_wantFast && flat < 34f))) && !(plan.Landing && flat < 10f);
            if ((!plan.Strike && _runOut <= 0f) || carrying)
            {
                _passes = 0;
                _closest = float.MaxValue;
            }

            if (!carrying)
            {
                _landingSpot = null;
            }
        }
        else
        {
            _wantFast = true;
            if (!carrying)
            {
                _landingSpot = null;
            }
        }
    }

    private void Steer(InputState input, HarpyEagleCharacterScript eagle, Vector3 me, Vector3? goal, float wantedHeight, GameHost host)
    {
        var t = eagle.Transform;
        var forward = t.Forward;
        var turn = 0f;
        var flatDistance = 0f;
        if (goal is { } g)
        {
            var to = g - me;
            flatDistance = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            var heading = MathF.Atan2(to.X, to.Z);
            var facing = MathF.Atan2(forward.X, forward.Z);
            var error = heading - facing;
            while (error > MathF.PI)
            {
                error -= 2f * MathF.PI;
            }

            while (error < -MathF.PI)
            {
                error += 2f * MathF.PI;
            }

            turn = Math.Clamp(error * 2.5f, -1f, 1f);
        }

        input.SetVirtualAxis("Mouse X", turn);
        input.SetVirtualAxis("Vertical", 1f);

        // The height to hold: over the highest ground ahead, and down to the goal when it is near.
        var world = PhysicsWorld.Of(eagle.GameObject);
        // Putting down with prey to eat, it hugs the ground just ahead: looking far ahead up a rising slope would
        // hold it too high to ever touch down.
        var ground = GroundAhead(world, me, forward, wantedHeight <= LandingHeight ? 1f : eagle.forwardSpeed);
        var wanted = ground + wantedHeight;
        if (goal is { } target)
        {
            var slope = MathF.Max(0f, flatDistance - 4f) * 0.6f;
            var approach = target.Y + 0.3f + slope;
            wanted = MathF.Min(wanted, approach);
            wanted = MathF.Max(wanted, MathF.Max(target.Y, GroundUnder(world, me) + 1.5f));
        }

        _wanted = wanted;
        _floor = GroundUnder(world, me);

        // The climb rate follows the height error; the swipe axis moves the eagle's climb control towards it.
        var rate = Math.Clamp((wanted - me.Y) * 0.8f, -3.5f, 4f);
        var s = eagle.forwardSpeed;
        var upDown = Math.Clamp((rate - (s - eagle.meanForwardSpeed)) / 5f, -1f, 1f);
        var dt = MathF.Max(host.Time.DeltaTime, 1e-4f);
        var push = (upDown - eagle.upDown) / (dt * 3f);
        input.SetVirtualAxis("Mouse Y", Math.Clamp(push, -1f, 1f));
    }

    private static float GroundUnder(PhysicsWorld world, Vector3 at)
    {
        const int mask = (1 << Layers.Ground) | (1 << Layers.Water);
        // Water is a surface to the eye as much as the ground is: the pilot never flies below it.
        return world.Raycast(at with { Y = at.Y + 300f }, -Vector3.UnitY, out var hit, 1000f, mask, QueryTriggerInteraction.Ignore)
            ? MathF.Max(hit.Point.Y, Talon.Game.Art.WorldArt.WaterLevel)
            : at.Y - 20f;
    }

    /// <summary>
    /// Where to put down with prey to eat: straight on when dry, gentle ground is under the eagle; otherwise the
    /// nearest patch of dry, gentle ground it can see, kept for a few seconds so the approach does not wander.
    /// </summary>
    private Vector3? LandingSpot(PhysicsWorld world, Vector3 me, float dt)
    {
        _spotAge += dt;
        if (_landingSpot is { } kept && _spotAge < 6f)
        {
            return kept;
        }

        _spotAge = 0f;
        if (DryPatch(world, me, 2f))
        {
            _landingSpot = null;
            return null;
        }

        for (var ring = 1; ring <= 20; ring++)
        {
            var steps = 8 + ring * 2;
            for (var s = 0; s < steps; s++)
            {
                var a = s * MathF.Tau / steps;
                var p = new Vector3(me.X + MathF.Cos(a) * ring * 6f, me.Y, me.Z + MathF.Sin(a) * ring * 6f);
                if (DryPatch(world, p, 4f))
                {
                    p.Y = GroundUnder(world, p);
                    _landingSpot = p;
                    return p;
                }
            }
        }

        _landingSpot = null;
        return null;
    }

    /// <summary>A point 30 m out from the prey along the most open water (or straight on when there is none), to turn and come back from.</summary>
    private static Vector3 RunOutPoint(PhysicsWorld world, Vector3 prey, Vector3 forward)
    {
        const int mask = 1 << Layers.Ground;
        var ahead = new Vector3(forward.X, 0f, forward.Z);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var best = ahead;
        var bestScore = -1f;
        for (var i = 0; i < 16; i++)
        {
            var dir = new Vector3(MathF.Sin(i * MathF.Tau / 16f), 0f, MathF.Cos(i * MathF.Tau / 16f));
            var open = 0;
            for (var d = 8f; d <= 32f; d += 8f)
            {
                var p = prey + dir * d;
                if (world.Raycast(p with { Y = 400f }, -Vector3.UnitY, out var hit, 1000f, mask, QueryTriggerInteraction.Ignore) &&
                    hit.Point.Y < Talon.Game.Art.WorldArt.WaterLevel - 0.5f)
                {
                    open++;
                }
                else
                {
                    break;
                }
            }

            var score = open + 0.4f * Vector3.Dot(dir, ahead);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }

        var to = prey + best * 30f;
        return to with { Y = prey.Y };
    }

    // Ground the eagle can put down on: dry land or shallows whose bed lies within its ground ray's reach from
    // the landing height, not too steep.
    private static bool DryPatch(PhysicsWorld world, Vector3 at, float radius)
    {
        const int mask = 1 << Layers.Ground;
        for (var i = 0; i <= 4; i++)
        {
            var p = i == 4 ? at : at + new Vector3(MathF.Cos(i * MathF.Tau / 4f) * radius, 0f, MathF.Sin(i * MathF.Tau / 4f) * radius);
            if (!world.Raycast(p with { Y = 400f }, -Vector3.UnitY, out var hit, 1000f, mask, QueryTriggerInteraction.Ignore) ||
                hit.Point.Y < Talon.Game.Art.WorldArt.WaterLevel - 2f || hit.Normal.Y < 0.6f)
            {
                return false;
            }
        }

        return true;
    }

    private static float GroundAhead(PhysicsWorld world, Vector3 at, Vector3 forward, float speed)
    {
        var flat = Vector3.Normalize(forward with { Y = 0f } + new Vector3(0f, 0f, 1e-4f));
        var highest = GroundUnder(world, at);
        var reach = 6f + speed * 3f;
        for (var d = 4f; d <= reach; d += 4f)
        {
            highest = MathF.Max(highest, GroundUnder(world, at + flat * d));
        }

        return highest;
    }

    private static GameObject? NextRing(Objective objective)
    {
        foreach (var ring in objective.Checkpoints)
        {
            if (ring != null && ring.ActiveInHierarchy)
            {
                return ring;
            }
        }

        return null;
    }

    private GameObject? NearestPrey(Objective objective, Vector3 me)
    {
        _scratch.Clear();
        GameObject? best = null;
        var bestScore = float.MaxValue;
        var children = objective.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            // Prey already lying in the nest is out of play (it is taken off the sensors' layers).
            if (!go.ActiveInHierarchy || go.IsDestroyed || go.Layer == Layers.IgnoreRaycast ||
                !(go.CompareTag(Tags.Animal) || go.CompareTag(Tags.Enemy)))
            {
                continue;
            }

            var enemy = go.GetComponent<Enemy>();
            var wrongKind = objective.type == ObjectiveType.kill && enemy != null && enemy.animal != objective.animalToKill;
            var score = Vector3.Distance(go.Transform.Position, me) + (wrongKind ? 10_000f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = go;
            }
        }

        return best;
    }

    private bool CloseAd(GameHost host, InputState input)
    {
        if (_clickFrames > 0)
        {
            // Pressed for two frames, then let go over the button: a click.
            _clickFrames--;
            _mouse = _clickFrames > 0 ? MouseIntent.Down : MouseIntent.Up;
            ApplyDevices(input);
            return true;
        }

        _mouse = MouseIntent.None;
        var close = FindAdClose(host.KeptScene);
        if (close == null)
        {
            return false;
        }

        Idle(input);
        _doing = "waiting to close an ad";
        _aim = null;
        var rect = close.GameObject.GetComponent<RectTransform>();
        if (!close.Interactable || rect == null)
        {
            return true;
        }

        _doing = "closing an ad";
        _mouseAt = rect.ScreenRect.Center;
        _mouse = MouseIntent.Down;
        _clickFrames = 3;
        ApplyDevices(input);
        return true;
    }

    private static Button? FindAdClose(Scene kept)
    {
        var roots = kept.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || !root.Name.StartsWith("House ad", StringComparison.Ordinal))
            {
                continue;
            }

            var backdrop = root.Transform.Find("Backdrop");
            var close = backdrop?.Find("Close")?.GameObject;
            if (close != null && close.ActiveInHierarchy)
            {
                return close.GetComponent<Button>();
            }
        }

        return null;
    }

    private enum MouseIntent
    {
        None,
        Down,
        Up,
    }
}
