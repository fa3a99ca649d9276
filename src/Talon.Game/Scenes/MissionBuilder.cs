/*
 * Builds a tree of scene objects for each mission: BuildAll calls Build per entry, Build adds the
 * spawn point and cutscenes, and Objective adds what each step needs through PlacePrey, DropZone,
 * Rings or Cutscene. Mission and objective objects are switched off as soon as they are created
 * and are left off for other code to activate. Map points become world positions through the
 * ground passed to the constructor. Prey placement draws on generators shared by the whole
 * builder, so the order in which missions are built affects where animals stand.
 */
using System.Numerics;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.UI;
using Talon.Game.Animation;
using Talon.Game.Art;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Levels;
using Talon.Game.Prey;

namespace Talon.Game.Scenes;

/// <summary>
/// Turns level-file missions into scene objects: a mission object holding its spawn point, cutscenes and objectives;
/// each objective holds what it counts (its prey, its rings, a drop zone at the nest), so those bind to it when it
/// becomes active and leave play with it.
/// </summary>
internal sealed class MissionBuilder
{
    private readonly Scene _scene;
    private readonly GamePlayScene.Ground _ground;
    private readonly Transform _nest;
    /// <summary>
    /// Every animal takes three draws from here: angle, distance and yaw. Adding one to an early
    /// mission therefore shifts the animals in all missions built after it.
    /// </summary>
    private readonly Random _random = new(GamePlayScene.WorldSeed);
    private readonly Random _retries = new(GamePlayScene.WorldSeed + 1);

    public MissionBuilder(Scene scene, GamePlayScene.Ground ground, Transform nest)
    {
        _scene = scene;
        _ground = ground;
        _nest = nest;
    }

    /// <summary>Every mission of a level set; a refused mission stays null, so the level flow declines to start it.</summary>
    public Mission?[] BuildAll(LevelSet set, string label)
    {
        // The array keeps the set's length and order, so a gap at index 1 leaves the third mission
        // at index 2 with the number 3 in its name.
        var missions = new Mission?[set.Missions.Count];
        for (var i = 0; i < missions.Length; i++)
        {
            var data = set.Missions[i];
            if (data != null)
            {
                missions[i] = Build(data, $"{label} {i + 1}");
            }
        }

        return missions;
    }

    public Mission Build(MissionData data, string name)
    {
        var root = _scene.CreateObject($"{name}: {data.Title}");
        // Switched off before any component or child is added, so the mission is assembled while
        // inactive.
        root.SetActive(false);
        var mission = root.AddComponent<Mission>();
        mission.objStatement = data.Title;
        mission.levelTime = data.LevelTime;
        root.AddComponent<MissionSky>().TimeOfDay = data.TimeOfDay;
        var spawn = _scene.CreateObject("Spawn", root.Transform);
        spawn.Transform.Position = _ground.At(data.Spawn);
        spawn.Transform.EulerAngles = new Vector3(0f, data.SpawnYaw, 0f);
        mission.playerSpawnPoint = spawn.Transform;
        if (data.OpeningCutscene != null)
        {
            mission.cutsceneStart = true;
            mission.cutsceneStarting = Cutscene(root.Transform, "Opening cutscene", data.OpeningCutscene);
        }

        if (data.ClosingCutscene != null)
        {
            mission.levelCompcutscene = true;
            mission.levelComp = Cutscene(root.Transform, "Closing cutscene", data.ClosingCutscene);
        }

        var objectives = new List<Objective>();
        for (var i = 0; i < data.Objectives.Count; i++)
        {
            objectives.Add(Objective(root.Transform, i, data.Objectives[i]));
        }

        mission.objectives = objectives.ToArray();
        return mission;
    }

    private Objective Objective(Transform mission, int index, ObjectiveSpec step)
    {
        var go = _scene.CreateObject($"Objective {index + 1}: {step.Type}", mission);
        go.SetActive(false);
        var objective = go.AddComponent<Objective>();
        go.AddComponent<ObjectiveBannerCue>();
        objective.type = step.Type;
        objective.missionStatement = step.Statement;
        objective.fading = step.Fading;
        switch (step.Type)
        {
            case ObjectiveType.kill:
                // The goal comes from step.Count, while the animals placed come from the counts of
                // the prey groups. The two are separate numbers in the level data, so adjust them
                // together.
                objective.animalToKill = step.Animal;
                objective.totalKill = step.Count;
                PlacePrey(go.Transform, step.Prey);
                break;
            case ObjectiveType.feed:
                objective.totalDrop = step.Count;
                PlacePrey(go.Transform, step.Prey);
                objective.arrowTarget = DropZone(go.Transform);
                break;
            case ObjectiveType.checkpoint:
                // The goal is the number of rings, not step.Count, so it matches the rings built
                // on the next line.
                objective.totalCheckPoint = step.Rings.Count;
                objective.Checkpoints = Rings(go.Transform, step.Rings);
                break;
            case ObjectiveType.Cutscene:
                var cut = Cutscene(go.Transform, "Cutscene", step.Cutscene!);
                // Cutscene returns its object switched off. Here it is turned on under an
                // objective that is still off, so activating the objective is enough; opening and
                // closing cutscenes keep their own switch off.
                cut.SetActive(true);
                objective.director = cut.GetComponent<CutscenePlayer>();
                break;
        }

        return objective;
    }

    private void PlacePrey(Transform objective, IReadOnlyList<PreySpawn> groups)
    {
        foreach (var group in groups)
        {
            var swims = PreyKinds.Of(group.Kind).Medium == Talon.Engine.Ai.AgentMedium.Water;
            for (var i = 0; i < group.Count; i++)
            {
                // The first try uses _random even for fish, so the count of draws per animal stays
                // the same however many retries follow.
                var at = Scatter(group, _random);
                // Fish go only where there is water enough to swim in: in a narrow gorge most of the spread is rock.
                // The retries draw from their own generator so every other animal keeps its place.
                for (var attempt = 0; swims && !InWater(at) && attempt < 40; attempt++)
                {
                    at = Scatter(group, _retries);
                }

                if (swims && !InWater(at))
                {
                    // Reached after 40 failed retries. The search depends only on the group's
                    // centre, so all fish of a group that end up here share one point.
                    at = NearestWater(group.At);
                }

                var prey = PreyFactory.Create(_scene, group.Kind, _ground.At(at), objective, _ground.Height);
                prey.Transform.EulerAngles = new Vector3(0f, (float)(_random.NextDouble() * 360.0), 0f);
            }
        }
    }

    private static MapPoint Scatter(PreySpawn group, Random random)
    {
        var angle = (float)(random.NextDouble() * Math.PI * 2);
        // The square root spreads animals evenly over the disc: a draw of 0.25 gives half the
        // spread, and that inner circle holds a quarter of the area. A spread of zero puts them
        // all on the centre.
        var distance = group.Spread * MathF.Sqrt((float)random.NextDouble());
        return group.At with { X = group.At.X + MathF.Cos(angle) * distance, Z = group.At.Z + MathF.Sin(angle) * distance };
    }

    /// <summary>
    /// The bed must lie more than 1.2 below the water level, so shallows count as dry.
    /// </summary>
    private bool InWater(MapPoint p) => _ground.Bed(p.X, p.Z) < WorldArt.WaterLevel - 1.2f;

    private MapPoint NearestWater(MapPoint centre)
    {
        // Searches outwards in circles 2 units apart, up to a radius of 78. Circle number r has 8
        // * r samples, which keeps neighbours about 1.6 units apart at any size. If nothing
        // qualifies, the centre is returned unchanged.
        for (var ring = 1; ring < 40; ring++)
        {
            for (var s = 0; s < ring * 8; s++)
            {
                var a = s * MathF.Tau / (ring * 8);
                var p = centre with { X = centre.X + MathF.Cos(a) * ring * 2f, Z = centre.Z + MathF.Sin(a) * ring * 2f };
                if (InWater(p))
                {
                    return p;
                }
            }
        }

        return centre;
    }

    private GameObject DropZone(Transform objective)
    {
        var zone = _scene.CreateObject("Nest drop zone", objective);
        zone.Tag = Tags.Drop;
        zone.Layer = Layers.NameToLayer("Nest");
        // The nest's position is read once here, so the nest must be in place before missions are
        // built; the zone does not follow it later.
        zone.Transform.Position = _nest.Position + new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 4f;
        trigger.IsTrigger = true;
        zone.AddComponent<Drop>();
        return zone;
    }

    private GameObject[] Rings(Transform objective, IReadOnlyList<MapPoint> points)
    {
        var rings = new GameObject[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var ring = _scene.CreateObject($"Ring {i + 1}", objective);
            ring.Tag = Tags.Checkpoint;
            ring.Layer = Layers.NameToLayer("Checkpoint");
            var at = _ground.At(points[i]);
            ring.Transform.Position = at;
            // A ring faces the next one. The last keeps the heading from the ring before it, and a
            // lone ring faces +Z.
            var toward = i + 1 < points.Count ? _ground.At(points[i + 1]) : at + (i > 0 ? at - _ground.At(points[i - 1]) : Vector3.UnitZ);
            var flat = toward - at;
            // Flattens the tilt so rings stay fairly upright: a climb of 10 over a run of 10
            // becomes 3 over 10, about 17 degrees instead of 45.
            flat.Y *= 0.3f;
            // Points closer than about 0.01 give no usable direction, so the ring keeps its
            // default rotation.
            if (flat.LengthSquared() > 1e-4f)
            {
                ring.Transform.Rotation = Transform.LookRotation(flat, Vector3.UnitY);
            }

            WorldArt.BuildRing(ring);
            var trigger = ring.AddComponent<BoxCollider>();
            // Deep enough that a diving eagle cannot pass it between two physics steps.
            trigger.Size = new Vector3(8f, 8f, 4f);
            trigger.IsTrigger = true;
            var checkpoint = ring.AddComponent<Checkpoint>();
            // The lookup must follow BuildRing, which is given the ring to fill; without a child
            // called Glow the field is null.
            checkpoint.innerthimngs = ring.Transform.Find("Glow")?.GameObject;
            rings[i] = ring;
        }

        return rings;
    }

    private GameObject Cutscene(Transform parent, string name, CutsceneData data)
    {
        var go = _scene.CreateObject(name, parent);
        go.SetActive(false);
        var player = go.AddComponent<CutscenePlayer>();
        var camera = _scene.CreateObject("Cutscene camera", go.Transform).AddComponent<VirtualCamera>();
        camera.Priority = EagleCameras.CutscenePriority;
        var target = _scene.CreateObject("Look at", go.Transform);
        target.Transform.Position = _ground.At(data.LookAt);
        // The camera travels from From to To over data.Seconds while aimed at the target object,
        // and Duration below is set to the same length so the path and the player end together.
        player.Add(new CameraPathTrack(camera.Transform)
            .Point(0, _ground.At(data.From))
            .Point(data.Seconds, _ground.At(data.To))
            .LookAt(0, target.Transform));
        player.Duration = data.Seconds;
        // An empty caption creates no canvas. Otherwise the canvas is a child of the cutscene
        // object, so it is shown and hidden with it.
        if (data.Caption.Length > 0)
        {
            var canvas = _scene.CreateObject("Caption", go.Transform).AddComponent<Canvas>();
            canvas.SortingOrder = 5;
            var band = UiFactory.Panel(canvas.Transform, "Band", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 80f));
            UiFactory.Label(band.Transform, "Text", data.Caption, 30f);
        }

        return go;
    }
}
