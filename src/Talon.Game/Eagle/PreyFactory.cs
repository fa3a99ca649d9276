using System.Numerics;
using Talon.Engine.Ai;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;
using Talon.Game.Animation;
using Talon.Game.Art;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;

namespace Talon.Game.Eagle;

/// <summary>
/// Builds one prey animal as the levels place it, from its row in <see cref="PreyKinds"/>: its model, the
/// <see cref="Enemy"/> with a meat template, the <see cref="Identity"/> (id = the animal kind), an <see cref="AiAgent"/>
/// that moves it in its element (fish swim, birds fly, the rest walk, graze and flee; predators fight a landed eagle),
/// its animator, the tag "Animal" and a trigger volume on the prey layer.
/// </summary>
public static class PreyFactory
{
    /// <summary>The meat every eaten animal leaves behind.</summary>
    public static ObjectTemplate Meat { get; } = new("Meat", go => PreyModels.BuildMeat(go));

    /// <summary>
    /// Creates an animal of <paramref name="kind"/> at <paramref name="position"/> under <paramref name="parent"/>.
    /// Walking animals stand on <paramref name="groundHeight"/> (x, z) when it is given; fliers keep their height above
    /// it; swimmers are placed at the water's surface and swim their kind's depth under it.
    /// </summary>
    public static GameObject Create(Scene scene, AnimalType kind, Vector3 position, Transform? parent,
        Func<float, float, float>? groundHeight = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var row = PreyKinds.Of(kind);
        var go = scene.CreateObject(row.Name, parent);
        go.Tag = "Animal";
        go.Layer = Layers.Prey;
        var medium = row.Medium;
        var ground = groundHeight?.Invoke(position.X, position.Z);
        if (medium == AgentMedium.Ground && ground.HasValue)
        {
            position.Y = ground.Value;
        }

        // A fish's model is centred on its root, which swims its kind's depth under the water: the valley's water
        // where the scene has a valley, else the surface it was placed at.
        var surface = scene.TryGetService<RenderEnvironment>() is { Ground: not null } env ? env.WaterLevel : position.Y;
        if (medium == AgentMedium.Water)
        {
            position.Y = surface - row.SwimDepth;
        }

        go.Transform.Position = position;
        PreyModels.Build(go, kind);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = row.CatchRadius;
        // A fish's volume stands on the water over it, where the talons strike (the sensor still sees the fish).
        var swimDepth = medium == AgentMedium.Water ? row.SwimDepth : 0f;
        trigger.Center = new Vector3(0f, swimDepth + (trigger.Radius * 0.6f), 0f);

        var enemy = go.AddComponent<Enemy>();
        enemy.animal = kind;
        enemy.MeatPrefab = Meat;
        if (!scene.IsLive)
        {
            // PERF: made with the level, hidden until the prey is eaten, so a meal makes nothing in play.
            var meat = scene.CreateObject(Meat.Name);
            PreyModels.BuildMeat(meat);
            meat.SetActive(false);
            enemy.preparedMeat = meat;
        }
        go.AddComponent<Identity>().id = (int)kind;
        PreyAnimator.Attach(go, kind);

        var agent = go.AddComponent<AiAgent>();
        agent.Medium = medium;
        agent.IsPredator = row.IsPredator;
        agent.MaxHealth = row.Health;
        agent.RunSpeed = row.RunSpeed;
        agent.WalkSpeed = row.WalkSpeed;
        agent.FleeDistance = 6f;
        agent.FleeHeight = 3f;
        agent.WanderRadius = 6f;
        agent.GroundHeight = medium == AgentMedium.Water ? null : groundHeight;
        if (medium == AgentMedium.Air)
        {
            agent.CruiseHeight = ground.HasValue ? MathF.Max(1f, position.Y - ground.Value) : 0f;
        }
        else if (medium == AgentMedium.Water)
        {
            agent.SwimDepth = row.SwimDepth;
            agent.WaterLevel = surface;
            go.AddComponent<StayInWater>();
        }

        var hitPoint = scene.CreateObject("HitPoint", go.Transform);
        hitPoint.Transform.LocalPosition = new Vector3(0f, swimDepth + (trigger.Radius * 1.6f), 0f);
        agent.HitPoint = hitPoint.Transform;
        if (!scene.IsLive)
        {
            // PERF: what the prey gains when it is dropped at the nest, made now and switched off; added last, so a look
            // for the prey's own parts finds those first.
            var body = go.AddComponent<Rigidbody>();
            body.Enabled = false;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f);
            box.Enabled = false;
            enemy.deliveryBody = body;
            enemy.deliveryBox = box;
        }

        return go;
    }
}
