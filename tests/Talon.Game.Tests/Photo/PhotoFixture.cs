using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Rendering;
using Talon.Game.LevelFlow;
using Talon.Game.Photo;
using Talon.Game.Tests.Eagle;

namespace Talon.Game.Tests.Photo;

/// <summary>The eagle's hunting ground with photo mode built in, a key-press helper and a clock probe.</summary>
internal static class PhotoFixture
{
    public static EagleFixture Create(Vector3 spawn, Action<Scene, EagleFixture>? extra = null, int mode = 0) =>
        EagleFixture.Create(spawn, (scene, f) =>
        {
            var pause = scene.CreateObject("pausePanel");
            pause.SetActive(false);
            f.Gm.pausePanel = pause;
            var probe = scene.CreateObject("ClockProbe").AddComponent<ClockProbe>();
            PhotoModeRig.Build(scene, f.Gm, f.Hud, f.Eagle, EagleFixture.Ground);
            extra?.Invoke(scene, f);
        }, mode: mode);

    public static PhotoMode Photo => PhotoMode.instance!;

    public static ClockProbe Probe(EagleFixture f) => f.Host.FindObjectOfType<ClockProbe>()!;

    /// <summary>Presses and releases <paramref name="key"/> over two frames.</summary>
    public static void Press(EagleFixture f, Key key)
    {
        f.Input.SetKey(key, true);
        f.Step();
        f.Input.SetKey(key, false);
        f.Step();
    }
}

/// <summary>Notes what the game's clock did in every frame and physics step while photo mode was on.</summary>
internal sealed class ClockProbe : Component
{
    public float LargestStepInPhotoMode;
    public int PhysicsStepsInPhotoMode;
    public int FramesInPhotoMode;

    protected override void Update()
    {
        if (PhotoMode.instance is { IsActive: true })
        {
            FramesInPhotoMode++;
            LargestStepInPhotoMode = MathF.Max(LargestStepInPhotoMode, Time.DeltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (PhotoMode.instance is { IsActive: true })
        {
            PhysicsStepsInPhotoMode++;
        }
    }
}

/// <summary>A photo capture that writes a tiny file for each shot, as the window's renderer would write a PNG.</summary>
internal sealed class FakeCapture : IPhotoCapture
{
    public bool Enabled { get; set; }

    public PhotoFilter Filter { get; set; }

    public List<PhotoShot> Shots { get; } = new();

    public PhotoShot Shoot(string path)
    {
        var shot = new PhotoShot(path);
        File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        shot.Complete();
        Shots.Add(shot);
        return shot;
    }
}
