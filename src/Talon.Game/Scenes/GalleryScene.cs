/*
 * Lays out a showcase around one spot on generated terrain and steps a camera through nine fixed
 * views of it. Build places the models, stores four transforms of the ambient life in a static
 * array, and puts this component on the camera object last. Start picks the opening view and
 * Update advances it on a timer; both call Place, which poses the camera once per view, so it
 * stands still in between. Views 0 to 3 use offsets from the spot, while 4 to 8 go through
 * PlaceAmbient. Build has to run before views 5 to 8 are shown, because they read the static
 * array.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.Art;
using Talon.Game.Prey;

namespace Talon.Game.Scenes;

/// <summary>
/// The "gallery": the eagle in every skin and pair of glasses, every prey kind with its name, and the world around
/// them. The camera moves between four views (the line-up, the eagles, the prey up close, the landscape) every few seconds.
/// </summary>
public sealed class GalleryScene : Component
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "gallery";

    /// <summary>
    /// The view the gallery opens on (0 line-up, 1 eagles, 2 prey up close, 3 landscape, 4 background animals up close,
    /// 5 the meadow pigeons, 6 a tortoise on the savanna, 7 the canopy macaws, 8 the soaring storks); set before the scene loads. The
    /// TALON_GALLERY_VIEW environment variable sets it too, for screenshots from the command line.
    /// </summary>
    public static int StartView { get; set; } = int.TryParse(Environment.GetEnvironmentVariable("TALON_GALLERY_VIEW"), out var v) ? v : 0;

    /// <summary>Seconds each view is held before the next.</summary>
    public float SecondsPerView = 6f;

    /// <summary>
    /// Bounds both the clamp in Start and the wrap in Update. A higher count also needs framing in
    /// Place or PlaceAmbient, and from view 5 on an entry in s_lifeViews.
    /// </summary>
    private const int Views = 9;
    /// <summary>
    /// Centre of the layout. Only X and Z matter, since heights are sampled from the ground
    /// wherever something is placed.
    /// </summary>
    private static readonly Vector3 Spot = new(-60f, 0f, -40f);
    /// <summary>
    /// Focus transforms for views 5 to 8, indexed by view minus 5, so the order here must follow
    /// the view numbers. Each Build replaces the array.
    /// </summary>
    private static Transform[] s_lifeViews = [];
    private Camera _camera = null!;
    private float _clock;
    private int _view;

    /// <summary>The view in use.</summary>
    public int View => _view;

    /// <summary>Builds the gallery into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        // The terrain comes first because every height below is sampled from its grid.
        var grid = WorldBuilder.Build(scene, seed: 7);
        float Ground(float x, float z) => grid.Sample(x, z);

        for (var skin = 0; skin < EagleSkins.Count; skin++)
        {
            // Six skins would run from -11.25 to +11.25 and so centre on the spot; the start is
            // fixed, so another count shifts the row off centre.
            var x = Spot.X - 11.25f + skin * 4.5f;
            var z = Spot.Z + 7f;
            var eagle = scene.CreateObject("Eagle " + EagleSkins.Name(skin));
            eagle.Transform.LocalPosition = new Vector3(x, Ground(x, z) + 1.6f, z);
            eagle.Transform.LocalEulerAngles = new Vector3(0, 10f - skin * 4f, 0);
            EagleModel.Build(eagle, skin);
            // The remainder reuses glasses from the start when there are more skins than pairs.
            GlassesModels.Wear(eagle, skin % GlassesModels.Count);
            var label = scene.CreateObject("label", eagle.Transform);
            label.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
            NameTag(label, $"{EagleSkins.Name(skin)} · {GlassesModels.Name(skin)}");
        }

        // Two rows of prey, every kind of the prey table.
        var perRow = (PreyKinds.All.Count + 1) / 2;
        for (var i = 0; i < PreyKinds.All.Count; i++)
        {
            var prey = PreyKinds.All[i];
            var kind = prey.Kind;
            // The row length is half the kinds, rounded up: with 7 kinds it is 4, so indices 0 to
            // 3 fill the first row and 4 to 6 the second, 6 units further along negative Z.
            var row = i / perRow;
            var col = i % perRow;
            var x = Spot.X - 18f + col * 4.5f;
            var z = Spot.Z - row * 6f;
            var animal = scene.CreateObject(prey.Name);
            var lift = prey.Shape switch
            {
                PreyShape.FlyingBird => 1.2f,
                PreyShape.Fish => 0.85f,
                _ => 0f,
            };
            animal.Transform.LocalPosition = new Vector3(x, Ground(x, z) + lift, z);
            animal.Transform.LocalEulerAngles = new Vector3(0, -35f, 0);
            PreyModels.Build(animal, kind);
            var label = scene.CreateObject("label", animal.Transform);
            // The label is a child of the raised animal, so the lift is taken off again: a flying
            // bird has 1.2 + 1.4, which keeps its tag 2.6 above the ground like the others.
            label.Transform.LocalPosition = new Vector3(0, 2.6f - lift, 0);
            NameTag(label, prey.Name);
        }

        var nest = scene.CreateObject("Nest tree");
        nest.Transform.LocalPosition = new Vector3(Spot.X + 30f, Ground(Spot.X + 30f, Spot.Z + 20f) - 0.5f, Spot.Z + 20f);
        WorldArt.BuildNestTree(nest);
        for (var i = 0; i < 3; i++)
        {
            var ring = scene.CreateObject("Ring " + i);
            var x = Spot.X + 26f + i * 12f;
            var z = Spot.Z - 24f - i * 14f;
            ring.Transform.LocalPosition = new Vector3(x, Ground(x, z) + 8f + i * 3f, z);
            ring.Transform.LocalEulerAngles = new Vector3(0, 160f + i * 12f, 0);
            WorldArt.BuildRing(ring);
        }

        var meat = scene.CreateObject("Meat");
        meat.Transform.LocalPosition = new Vector3(Spot.X + 12f, Ground(Spot.X + 12f, Spot.Z) + 0.15f, Spot.Z);
        PreyModels.BuildMeat(meat);

        // The eagle's water spray, leaping from the ground here as it would from the water.
        var sprayAt = scene.CreateObject("Spray");
        sprayAt.Transform.LocalPosition = new Vector3(Spot.X + 1.2f, Ground(Spot.X + 1.2f, Spot.Z - 12.2f) + 0.05f, Spot.Z - 12.2f);
        var spray = Talon.Game.Eagle.WaterSpray.Build(scene, sprayAt.Transform, Vector3.Zero);
        // There is no water here, so the spray's level is set to the height of its own anchor,
        // before the object is activated.
        spray.GetComponent<Talon.Game.Eagle.WaterSpray>()!.waterLevel = sprayAt.Transform.Position.Y;
        spray.SetActive(true);
        var sprayLabel = scene.CreateObject("label", sprayAt.Transform);
        sprayLabel.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        NameTag(sprayLabel, "Water spray");

        // The position in this list drives the code below: 3 and 4 are lifted and posed flying, 1
        // pecks, 5 is built as the tortoise. Reordering the names means changing those tests too.
        string[] ambient = ["Pigeon", "Pigeon pecking", "Macaw", "Egret", "Stork", "Giant tortoise"];
        for (var i = 0; i < ambient.Length; i++)
        {
            // Six animals 1.8 apart span -4.5 to +4.5 around the spot; view 4 aims at the middle
            // of this row.
            var x = Spot.X - 4.5f + i * 1.8f;
            var z = Spot.Z - 14f;
            var animal = scene.CreateObject(ambient[i]);
            var lift = i is 3 or 4 ? 1.2f : 0f;
            animal.Transform.LocalPosition = new Vector3(x, Ground(x, z) + lift, z);
            animal.Transform.LocalEulerAngles = new Vector3(0, -35f, 0);
            if (i == 5)
            {
                AmbientModels.BuildTortoise(animal);
            }
            else
            {
                var kind = i switch { 2 => AmbientBirdKind.Macaw, 3 => AmbientBirdKind.Egret, 4 => AmbientBirdKind.Stork, _ => AmbientBirdKind.Pigeon };
                var book = AmbientModels.BuildBird(animal, kind, i == 1 ? BirdPose.Pecking : i >= 3 ? BirdPose.Flying : BirdPose.Perched);
                book.flapRate = 1.5f;
            }

            var label = scene.CreateObject("label", animal.Transform);
            label.Transform.LocalPosition = new Vector3(0, 1.6f - lift, 0);
            NameTag(label, ambient[i]);
        }

        var life = AmbientLife.Build(scene, grid, null);
        // The paths must match the object names AmbientLife.Build creates, and the order must
        // match views 5 to 8.
        s_lifeViews =
        [
            life.Transform.Find("Meadow pigeons/Seeds")!,
            life.Transform.Find("Savanna tortoise")!,
            life.Transform.Find("Canopy macaws")!,
            life.Transform.Find("Storks over the savanna")!,
        ];

        var cam = scene.CreateObject("Gallery camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 900f;
        // Shares the object with the Camera, which Start looks up there and Place moves through
        // this Transform.
        cam.AddComponent<GalleryScene>();
    }

    private static void NameTag(GameObject label, string text)
    {
        var name = label.AddComponent<WorldLabel>();
        name.Text = text;
        name.Plate = true;
        name.Size = 17f;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _camera = GetComponent<Camera>()!;
        // Out-of-range requests are pulled to the nearest view: 12 opens view 8 and -3 opens view
        // 0.
        _view = Math.Clamp(StartView, 0, Views - 1);
        Place();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // A long first frame (the world loading) does not count as time spent looking.
        _clock += MathF.Min(Time.UnscaledDeltaTime, 0.25f);
        if (_clock >= SecondsPerView)
        {
            // Restarts from zero instead of carrying the overshoot over, so each view gets its
            // full time.
            _clock = 0;
            _view = (_view + 1) % Views;
            Place();
        }
    }

    private void Place()
    {
        var grid = GameObject.Scene.GetService<RenderEnvironment>().Ground!;
        if (_view >= 4)
        {
            PlaceAmbient(grid);
            return;
        }

        (Vector3 eye, Vector3 target) = _view switch
        {
            0 => (Spot + new Vector3(0f, 0, 25f), Spot + new Vector3(0f, 0, -1f)),
            1 => (Spot + new Vector3(0f, 0, 21f), Spot + new Vector3(0, 0, 6f)),
            2 => (Spot + new Vector3(-6f, 0, 9f), Spot + new Vector3(-6f, 0, -3f)),
            _ => (Spot + new Vector3(40f, 0, 60f), Spot + new Vector3(-60f, 0, -120f)),
        };
        var landscape = _view == 3;
        // The offsets above leave Y at zero; the real height is the ground under the eye plus a
        // clearance per view.
        eye.Y = grid.Sample(eye.X, eye.Z) + (landscape ? 45f : _view == 0 ? 7f : 3.2f);
        target.Y = grid.Sample(target.X, target.Z) + (landscape ? 10f : 1.0f);
        Transform.Position = eye;
        Transform.LookAt(target);
        // Set on every move, as the previous view's angle would otherwise stay.
        _camera.FieldOfView = _view is 1 or 2 ? 45f : 55f;
    }

    private void PlaceAmbient(Talon.Engine.World.HeightGrid grid)
    {
        Vector3 eye, target;
        if (_view == 4)
        {
            target = Spot + new Vector3(0f, 0f, -14f);
            eye = target + new Vector3(0f, 0f, 5.5f);
            target.Y = grid.Sample(target.X, target.Z) + 0.6f;
            // Taking the higher of the two keeps the eye above both the ground and the target:
            // with the target at 10.6, ground of 9 under the eye gives 12.2 and ground of 12 gives
            // 13.6.
            eye.Y = MathF.Max(grid.Sample(eye.X, eye.Z), target.Y) + 1.6f;
        }
        else
        {
            // The position is read once, when the view starts; the camera does not follow anything
            // that moves afterwards.
            var focus = s_lifeViews[_view - 5];
            target = focus.Position;
            if (_view == 7)
            {
                // The macaws' loop: from above the canopy at one side of it.
                var route = focus.GameObject.GetComponentInChildren<Talon.Game.Ambient.Waypoints>()!;
                // Aims at the first waypoint of the route, not at the group's own position, so the
                // route needs at least one.
                target = route.waypoints[0].Position;
                eye = target + new Vector3(-30f, 6f, 12f);
            }
            else if (_view == 8)
            {
                // Looks up at the storks from 12 below and about 60 away.
                eye = target + new Vector3(-20f, -12f, -55f);
            }
            else
            {
                eye = target + (_view == 6 ? new Vector3(4f, 0f, 5f) : new Vector3(-6f, 0f, -7f));
                eye.Y = MathF.Max(grid.Sample(eye.X, eye.Z), target.Y) + (_view == 6 ? 2f : 3.5f);
            }
        }

        Transform.Position = eye;
        Transform.LookAt(target);
        _camera.FieldOfView = 50f;
    }
}
