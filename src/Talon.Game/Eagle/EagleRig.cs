using System.Numerics;
using Talon.Engine.Ai;
using Talon.Engine.Animation;
using Talon.Engine.Audio;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.Animation;
using Talon.Game.Art;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;

namespace Talon.Game.Eagle;

/// <summary>
/// Builds the player's eagle for a gameplay scene: model and glasses, body and collider, animator, the flight,
/// controls, vitals, sensor, strike sweep and player-damage hook, the talons' display models, the guidance arrow,
/// the follow, attack and eating cameras (and a main camera if the scene has none), the flight effects and sounds,
/// and the eagle's own HUD pieces under the game canvas. HUD fields used: <see cref="GamePlayHud.GameCanvas"/>,
/// <see cref="GamePlayHud.HealthBar"/>, <see cref="GamePlayHud.HungerBar"/>, <see cref="GamePlayHud.LowHungerWarning"/>
/// and <see cref="GamePlayHud.PreyCaught"/>.
/// </summary>
public static class EagleRig
{
    /// <summary>Mass of the eagle's body in kilograms (the attack impulse is divided by it).</summary>
    public const float Mass = 1f;

    /// <summary>
    /// Builds the eagle in <paramref name="scene"/> wearing <paramref name="skin"/> and <paramref name="glasses"/>
    /// (a negative value wears none) and returns its root object, named "Player" and tagged "Player". The eagle's
    /// death (health at 0 from predators' strikes) fails the level once.
    /// </summary>
    public static GameObject Build(Scene scene, GamePlayHud hud, int skin, int glasses)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        var root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Layer = Layers.Player;
        EagleModel.Build(root, skin);
        if (glasses >= 0)
        {
            GlassesModels.Wear(root, glasses);
        }

        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.UseGravity = false;
        root.AddComponent<SphereCollider>().Radius = 0.45f;
        EagleAnimator.Attach(root);

        var health = root.AddComponent<PlayerHealth>();
        var character = root.AddComponent<HarpyEagleCharacterScript>();
        var sensorObject = scene.CreateObject("Sensor", root.Transform);
        sensorObject.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
        var sensor = sensorObject.AddComponent<AiSensor>();
        sensor.distance = 10f;
        sensor.height = 4.6f;
        sensor.angle = 30f;
        var controls = root.AddComponent<HarpyEagleUserControllerScript>();
        controls.sensor = sensor;
        root.AddComponent<Player>().m_MaxDistance = 0.8f;
        var damage = root.AddComponent<PlayerDamage>();
        damage.Damage = health.DamagePlayer;
        damage.Health = () => health.CurrentHealth;
        damage.IsLanded = () => character.isGrounded && !character.isFlying;

        WireVitals(scene, root, health, hud);
        WireCameras(scene, root, character);
        WireEffects(scene, root, character);
        WireHud(hud, character, controls);
        return root;
    }

    private static void WireVitals(Scene scene, GameObject root, PlayerHealth health, GamePlayHud hud)
    {
        var barsObject = scene.CreateObject("Bars", root.Transform);
        var bars = barsObject.AddComponent<Bars>();
        bars.slider = hud.HealthBar;
        bars.hungerSlider = hud.HungerBar;
        health.bars = bars;
        health.lowHungerImg = hud.LowHungerWarning;
        health.preyCatchImage = hud.PreyCaught;

        var carry = root.Transform.Find("Body/CarryPoint") ?? root.Transform;
        health.pickedTransform = carry;
        var eat = scene.CreateObject("EatPoint", root.Transform);
        eat.Transform.LocalPosition = new Vector3(0f, -0.3f, 0.6f);
        health.EatTransform = eat.Transform;
        // PERF: the drop point is made under the eat point and moved to the eagle at once: the eat point's list of
        // children is made now, not when the first meal hangs the prey from it.
        var drop = scene.CreateObject("DropPoint", eat.Transform);
        drop.Transform.SetParent(root.Transform, worldPositionStays: false);
        drop.Transform.LocalPosition = new Vector3(0f, -0.7f, 0f);
        health.DropTransform = drop.Transform;

        var kinds = Enum.GetValues<AnimalType>();
        var dummies = new GameObject[kinds.Length];
        foreach (var kind in kinds)
        {
            var dummy = scene.CreateObject("carried " + kind, carry);
            if (kind != AnimalType.none)
            {
                // Hung limp by the back, the talons sunk in.
                CarriedPrey.Build(dummy, kind);
                dummy.Transform.LocalScale = new Vector3(CarriedPrey.Scale(kind));
                dummy.Transform.LocalPosition = new Vector3(0f, CarriedPrey.GripDepth, 0f);
                // How the meal lies at the eagle's feet, worked out now rather than at the first meal.
                CarriedPrey.PrepareLying(kind);
            }

            dummy.SetActive(false);
            dummies[(int)kind] = dummy;
        }

        health.dummyanimals = dummies;

        var arrowObject = scene.CreateObject("arrow", root.Transform);
        arrowObject.Transform.LocalPosition = new Vector3(0f, 1.3f, 0.4f);
        // A flat arrow leaning back toward the follow camera, its tip raised 40° from the way it points: seen from
        // behind, a target straight ahead shows as an arrow pointing up the screen and one to the side as an arrow
        // pointing up and across. Lying flat in the plane of flight it was seen edge on, a bar with no direction,
        // and a cone shows only its round base.
        var look = scene.CreateObject("Look", arrowObject.Transform);
        look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f);
        look.Transform.LocalScale = new Vector3(1.2f);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = ModelKit.Cached("guidance arrow", b =>
        {
            b.Color = UiTheme.Amber;
            ReadOnlySpan<Vector2> outline =
            [
                new(0f, 0.6f), new(-0.34f, 0.12f), new(-0.12f, 0.12f), new(-0.12f, -0.4f),
                new(0.12f, -0.4f), new(0.12f, 0.12f), new(0.34f, 0.12f),
            ];
            b.AddExtrusion(outline, 0.07f);
            return b.Build("guidance arrow");
        });
        renderer.Material = new Material("guidance arrow", Color.White) { Kind = SurfaceKind.Unlit };
        renderer.CastShadows = false;
        arrowObject.AddComponent<arrow>();
        arrowObject.SetActive(false);
        health.arrow = arrowObject;

        health.checkPointParticles = new ObjectTemplate("checkpoint burst", go =>
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = ModelKit.Cached("checkpoint burst", b =>
            {
                b.Color = new Color(1f, 0.85f, 0.4f);
                for (var i = 0; i < 10; i++)
                {
                    var a = i * MathF.Tau / 10f;
                    b.AddSphere(new Vector3(MathF.Sin(a) * 1.2f, MathF.Cos(a) * 1.2f, 0f), new Vector3(0.08f), 5, 4);
                }

                return b.Build("checkpoint burst");
            });
            r.Material = new Material("checkpoint burst", Color.White) { Kind = SurfaceKind.Unlit };
            r.CastShadows = false;
            go.AddComponent<EffectLifetime>().Seconds = 0.8f;
        });

        var failed = false;
        health.DeathEvent.AddListener(() =>
        {
            if (!failed)
            {
                failed = true;
                GameManager.instance?.LevelFailed(KilledReason(root.GetComponent<PlayerDamage>()?.LastAttacker));
            }
        });
    }

    /// <summary>The failure panel's words for a death: the animal that struck last, when one did.</summary>
    public static string KilledReason(GameObject? attacker)
    {
        var name = attacker?.Name.Trim().ToLowerInvariant() ?? "";
        if (name.Length == 0)
        {
            return "The eagle was killed";
        }

        var article = "aeiou".Contains(name[0], StringComparison.Ordinal) ? "An " : "A ";
        return article + name + " killed the eagle";
    }

    private static bool HasBrain(Scene scene)
    {
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            if (scene.Roots[i].GetComponentInChildren<CameraBrain>(includeInactive: true) != null)
            {
                return true;
            }
        }

        return false;
    }

    private static void WireCameras(Scene scene, GameObject root, HarpyEagleCharacterScript character)
    {
        // Only a brain of the scene being built counts: when a level is played again or the next one follows, the
        // level before is still the active scene while this one is made, and its camera goes with it.
        if (!HasBrain(scene))
        {
            EagleCameras.CreateMainCamera(scene);
        }

        var follow = EagleCameras.CreateFollow(scene, root.Transform);
        character.vcam = follow;
        character.follCam = follow.GameObject;
        character.attackCam = EagleCameras.CreateAttack(scene, root.Transform).GameObject;
        character.EatCam = EagleCameras.CreateEating(scene, root.Transform).GameObject;
    }

    private static void WireEffects(Scene scene, GameObject root, HarpyEagleCharacterScript character)
    {
        character.windsound = Loop(scene, root, "windsound", SoundBank.FastWindLoop, 0.6f, AudioBus.Ambience);
        character.windsoundnormal = Loop(scene, root, "windsoundnormal", SoundBank.WindLoop, 0.4f, AudioBus.Ambience);
        // The wing beats follow the wings themselves, so the flight script's thrust switch (wingsAudio) is left unset.
        var beats = root.AddComponent<AudioSource>();
        beats.Spatial = true;
        beats.MinDistance = 10f;
        beats.MaxDistance = 80f;
        root.AddComponent<EagleWingBeats>();
        root.AddComponent<EagleWindVoice>().eagle = character;
        character.waterParticles = WaterSpray.Build(scene, root.Transform, new Vector3(0f, -0.6f, -0.3f));
    }

    private static void WireHud(GamePlayHud hud, HarpyEagleCharacterScript character, HarpyEagleUserControllerScript controls)
    {
        var canvas = hud.GameCanvas.Transform;
        BuildFlightPanel(hud, character);

        character.speedParticles = SpeedStreaks.Build(canvas).GameObject;
        character.HealParticles = HealSparkles.Build(canvas).GameObject;

        BuildPreyMarker(hud, character, controls);

        var pad = UiFactory.Rect(canvas, "trackPadPanel", new Vector2(0f, 0f), new Vector2(150f, 150f), new Vector2(220f, 220f));
        var stick = UiFactory.Stick(pad.Transform, "Stick", new Vector2(0.5f, 0.5f), Vector2.Zero, 200f);
        stick.HorizontalAxis = InputBindings.MouseX;
        character.trackPadPanel = pad.GameObject;
        pad.GameObject.AddComponent<Talon.Game.Settings.TouchStickToggle>().stick = stick.GameObject;

        // The hints name the player's own controls (see ControlPrompts for the braces).
        controls.upTut = Hint(canvas, "upTut", "Press {Vertical+} to fly forward");
        controls.DOwnTut = Hint(canvas, "DOwnTut", "Hold {Vertical+} to speed up; {Mouse Y+} climbs, {Mouse Y-} dives");
        controls.LeftTut = Hint(canvas, "LeftTut", "Turn left with {Mouse X}");
        controls.Right = Hint(canvas, "Right", "Now turn right with {Mouse X}");
        controls.SpeedTut = Hint(canvas, "SpeedTut", "Press {Speed} to fly fast");
        controls.GroundTut = Hint(canvas, "GroundTut", "Fly low to land and eat your prey");
        controls.FeedTut = Hint(canvas, "FeedTut", "Carry the prey to the nest to feed the eaglets");
        controls.doubleTAb = Hint(canvas, "doubleTAb", "Prey in reach! Double-click or press {DoubleTap} to strike");
    }

    // Bottom right: the speed with its unit and the height above the ground, each with its icon; a "Pull up" line
    // over them while the eagle flies low and sinking.
    private static void BuildFlightPanel(GamePlayHud hud, HarpyEagleCharacterScript character)
    {
        var canvas = hud.GameCanvas.Transform;
        var bottomRight = new Vector2(1f, 0f);
        var left = new Vector2(0f, 0.5f);
        var panel = UiFactory.Panel(canvas, "FlightReadout", bottomRight, new Vector2(-24f, 24f), new Vector2(236f, 108f));
        FrontEndUi.Icon(panel.Transform, "SpeedIcon", HudIcons.Speed, left, new Vector2(14f, 25f), 30f, UiTheme.Amber);
        character.speed = FrontEndUi.Text(panel.Transform, "speed", "0", left, new Vector2(50f, 25f), new Vector2(96f, 46f), 38f, TextAnchor.MiddleRight);
        character.speed.Bold = true;
        FrontEndUi.Text(panel.Transform, "SpeedUnit", "km/h", left, new Vector2(154f, 23f), new Vector2(76f, 40f), 22f, TextAnchor.MiddleLeft).Color = UiTheme.Muted;
        FrontEndUi.Icon(panel.Transform, "HeightIcon", HudIcons.Height, left, new Vector2(14f, -25f), 30f, UiTheme.Text);
        var height = FrontEndUi.Text(panel.Transform, "height", "0", left, new Vector2(50f, -25f), new Vector2(96f, 46f), 38f, TextAnchor.MiddleRight);
        height.Bold = true;
        FrontEndUi.Text(panel.Transform, "HeightUnit", "m up", left, new Vector2(154f, -27f), new Vector2(76f, 40f), 22f, TextAnchor.MiddleLeft).Color = UiTheme.Muted;

        var warning = UiFactory.Panel(canvas, "PullUp", bottomRight, new Vector2(-24f, 142f), new Vector2(236f, 48f));
        warning.Color = GamePlayHudBuilder.Warning;
        var warningText = UiFactory.Label(warning.Transform, "Text", "Pull up!", 28f);
        warningText.Bold = true;
        warningText.Color = UiTheme.Text;
        warning.GameObject.SetActive(false);

        // On an object of its own: it shows and hides the panel, so it cannot live on it.
        var readout = character.GameObject.Scene.CreateObject("FlightReadoutDriver").AddComponent<FlightReadout>();
        readout.eagle = character;
        readout.panel = panel.GameObject;
        readout.height = height;
        readout.warning = warning.GameObject;
        readout.hideWhile = hud.SkipCutsceneButton?.GameObject;
        readout.normalColor = UiTheme.Text;
        readout.warningColor = GamePlayHudBuilder.Warning;
    }

    // The marker over the target prey, on the navigation canvas; its hint is the controls' targetImg.
    private static void BuildPreyMarker(GamePlayHud hud, HarpyEagleCharacterScript character, HarpyEagleUserControllerScript controls)
    {
        var canvas = (hud.HudNavCanvas ?? hud.GameCanvas).Transform;
        var root = UiFactory.Rect(canvas, "PreyMarker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 112f));
        // On an object of its own made after the cameras, so it places the marker after the camera has moved.
        var marker = controls.GameObject.Scene.CreateObject("PreyMarkerDriver").AddComponent<PreyMarker>();
        marker.controls = controls;
        marker.character = character;
        marker.health = controls.GetComponent<PlayerHealth>();
        marker.canvas = canvas.GameObject.GetComponent<Canvas>();
        marker.root = root;
        PreyFinder.Build(controls.GameObject.Scene, canvas.GameObject.GetComponent<Canvas>()!, controls.Transform);
        WayMarker.Build(controls.GameObject.Scene, canvas.GameObject.GetComponent<Canvas>()!, controls.Transform);
        Image Icon(string name, UiSprite sprite, Color color, float size)
        {
            var image = UiFactory.Rect(root.Transform, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size)).GameObject.AddComponent<Image>();
            image.Shape = ImageShape.Sprite;
            image.Sprite = sprite;
            image.Color = color;
            image.RaycastTarget = false;
            image.GameObject.SetActive(false);
            return image;
        }

        marker.pulse = Icon("Pulse", MarkerIcons.Reticle, UiTheme.Amber, 100f);
        marker.pulse.Shape = ImageShape.Ring;
        marker.pulse.RingThickness = 5f;
        marker.seenIcon = Icon("Seen", MarkerIcons.Brackets, new Color(1f, 1f, 1f, 0.85f), 96f);
        marker.catchIcon = Icon("Catchable", MarkerIcons.Reticle, UiTheme.Amber, 112f);
        marker.strikeIcon = Icon("Striking", MarkerIcons.Talons, UiTheme.Amber, 84f);
        // A dark pill under the text, so it reads over sand and snow as well as over grass.
        var pill = UiFactory.Panel(root.Transform, "targetImg", new Vector2(0.5f, 0f), new Vector2(0f, -46f), new Vector2(330f, 40f));
        pill.Color = UiTheme.Panel with { A = 0.7f };
        pill.CornerRadius = 20f;
        pill.RaycastTarget = false;
        var hint = UiFactory.Label(pill.Transform, "Text", "STRIKE!  F / double-click", 23f);
        var strike = hint.GameObject.AddComponent<PromptText>();
        strike.template = "STRIKE!  {DoubleTap} / double-click";
        strike.Prepare();
        hint.Color = UiTheme.Amber;
        hint.Bold = true;
        var status = UiFactory.Label(pill.Transform, "Status", "", 23f);
        status.Bold = true;
        status.GameObject.SetActive(false);
        pill.GameObject.SetActive(false);
        marker.hint = hint;
        marker.status = status;
        controls.targetImg = pill.GameObject;
        root.GameObject.SetActive(false);
    }

    private static GameObject Hint(Transform canvas, string name, string text)
    {
        var panel = UiFactory.Panel(canvas, name, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(760f, 76f));
        var label = UiFactory.Label(panel.Transform, "Text", "", 30f);
        label.Color = UiTheme.Text;
        var prompt = label.GameObject.AddComponent<PromptText>();
        prompt.template = text;
        prompt.Prepare();
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static GameObject Loop(Scene scene, GameObject root, string name, AudioClip clip, float volume, AudioBus bus)
    {
        var go = scene.CreateObject(name, root.Transform);
        var source = go.AddComponent<AudioSource>();
        source.Bus = bus;
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnAwake = true;
        source.Volume = volume;
        go.SetActive(false);
        return go;
    }
}
