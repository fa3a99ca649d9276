using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Engine.UI;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;
using Talon.Game.Tutorial;

namespace Talon.Game.Tests.Eagle;

/// <summary>The marks that go with the guidance arrow, in the tutorial's first rings.</summary>
[Collection("Run state")]
public class WayMarkerTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_ring_off_screen_gets_a_chevron_on_its_own_side_and_a_far_ring_on_screen_gets_a_mark()
    {
        using var host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(Path.GetTempPath()),
            Log = new DebugLog(),
            Preferences = new MemoryPreferenceStore(),
            Seed = 7,
            CatchHookExceptions = false,
        });
        Talon.Engine.Ads.HouseAdNetwork.Install(host, new Talon.Engine.Ads.HouseAdSettings { FailureRate = 1f });
        host.Start(GameScenes.Tutorial);
        host.StepSeconds(10f, Dt);
        var marker = host.FindObjectOfType<WayMarker>()!;
        var pointer = PlayerHealth.instance!.arrow!.GetComponent<arrow>()!;
        Assert.True(pointer.Pointing);
        var ring = pointer.target!.Transform.Position;
        var rig = TutorialManager.instance!.player!.Transform.Root;

        // Past the ring with the ring behind and to the right (facing +x, the right is -z): the chevron shows on
        // the right half of the screen, not mirrored to the left.
        Place(rig, ring + new Vector3(30f, 0f, 20f), new Vector3(1f, 0f, 0f));
        host.StepSeconds(1f, Dt);
        Assert.True(pointer.Pointing);
        Assert.True(marker.EdgeShown);
        Assert.False(marker.RingShown);
        var side = marker.edge!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.True(side.X > 0f, $"the chevron should stand on the right, it is at {side}");

        // The same the other way round: behind and to the left.
        Place(rig, ring + new Vector3(30f, 0f, -20f), new Vector3(1f, 0f, 0f));
        host.StepSeconds(1f, Dt);
        side = marker.edge!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.True(side.X < 0f, $"the chevron should stand on the left, it is at {side}");

        // Facing the ring from far off: no chevron, a mark over the ring.
        Place(rig, ring - new Vector3(60f, 0f, 0f), new Vector3(1f, 0f, 0f));
        host.StepSeconds(1f, Dt);
        Assert.False(marker.EdgeShown);
        Assert.True(marker.RingShown);
    }

    private static void Place(Transform rig, Vector3 at, Vector3 facing)
    {
        rig.Position = at;
        rig.Rotation = Transform.LookRotation(facing, Vector3.UnitY);
    }
}
