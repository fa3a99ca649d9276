using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Game.Art;

/// <summary>Adds one kind's own detail to a prey model, around <paramref name="at"/> (the body's centre or the head's).</summary>
internal delegate void PreyFeature(MeshBuilder b, AnimalLook look, Vector3 at);

/// <summary>
/// The details that make single kinds recognisable beyond their proportions and colours: a cow's udder, a cockerel's
/// comb, an owl's face. A kind's look names the ones it wears.
/// </summary>
internal static class PreyFeatures
{
    private static readonly Color Black = ModelKit.Rgb(26, 24, 24);

    /// <summary>A pink udder under the belly, towards the back.</summary>
    public static void Udder(MeshBuilder b, AnimalLook s, Vector3 c)
    {
        var r = s.BodyRadii;
        b.Color = ModelKit.Rgb(240, 170, 170);
        b.AddSphere(c + new Vector3(0, -r.Y * 0.9f, -r.Z * 0.35f), new Vector3(r.X * 0.3f, r.Y * 0.22f, r.Z * 0.18f), 6, 4);
    }

    /// <summary>A pale ruff at the base of the neck.</summary>
    public static void Ruff(MeshBuilder b, AnimalLook s, Vector3 c)
    {
        var r = s.BodyRadii;
        b.Color = ModelKit.Rgb(235, 228, 214);
        b.AddSphere(c + new Vector3(0, r.Y * 0.5f, r.Z * 0.75f), new Vector3(r.X * 0.7f, r.Y * 0.5f, r.Z * 0.3f), 8, 4);
    }

    /// <summary>Shaggy black plumage hanging down the sides.</summary>
    public static void Shag(MeshBuilder b, AnimalLook s, Vector3 c)
    {
        var r = s.BodyRadii;
        b.Color = ModelKit.Rgb(20, 20, 24);
        for (var i = 0; i < 7; i++)
        {
            var z = -r.Z * 0.7f + i * r.Z * 0.22f;
            b.AddCone(c + new Vector3(0, 0, z), c + new Vector3(0, -r.Y * 1.35f, z - r.Z * 0.25f), r.X * 0.75f, 5);
        }
    }

    /// <summary>A golden-orange rump over the haunches, the agouti's mark as it bolts.</summary>
    public static void GoldenRump(MeshBuilder b, AnimalLook s, Vector3 c)
    {
        var r = s.BodyRadii;
        b.Color = ModelKit.Rgb(232, 164, 64);
        b.AddSphere(c + new Vector3(0, r.Y * 0.3f, -r.Z * 0.5f), r * new Vector3(0.9f, 0.75f, 0.5f), 8, 5);
    }

    /// <summary>The soft drooping nose of a blob fish (on a fish head, <paramref name="at"/> is the head's joint).</summary>
    public static void DroopingNose(MeshBuilder b, AnimalLook s, Vector3 at)
    {
        var hr = s.HeadRadius;
        b.Color = ModelKit.Rgb(236, 150, 160);
        b.AddSphere(at + new Vector3(0, -hr * 0.25f, hr * 1.35f), new Vector3(hr * 0.5f, hr * 0.42f, hr * 0.4f), 6, 4);
    }

    /// <summary>A red comb on the crown and a wattle under the beak.</summary>
    public static void Comb(MeshBuilder b, AnimalLook s, Vector3 head)
    {
        var hr = s.HeadRadius;
        b.Color = ModelKit.Rgb(220, 30, 30);
        for (var i = 0; i < 3; i++)
        {
            b.AddSphere(head + new Vector3(0, hr * (0.95f + (i == 1 ? 0.15f : 0)), hr * (0.35f - i * 0.35f)), new Vector3(hr * 0.12f, hr * 0.3f, hr * 0.22f), 5, 3);
        }

        b.AddSphere(head + new Vector3(0, -hr * 0.55f, hr * 0.75f), new Vector3(hr * 0.12f, hr * 0.28f, hr * 0.14f), 5, 3);
    }

    /// <summary>A horny casque on the crown and a red wattle hanging from the throat.</summary>
    public static void Casque(MeshBuilder b, AnimalLook s, Vector3 head)
    {
        var hr = s.HeadRadius;
        b.Color = ModelKit.Rgb(196, 150, 90);
        b.AddCylinder(head + new Vector3(0, hr * 0.5f, hr * 0.2f), head + new Vector3(0, hr * 1.6f, -hr * 0.2f), hr * 0.32f, hr * 0.12f, 5);
        b.Color = ModelKit.Rgb(220, 30, 40);
        b.AddSphere(head + new Vector3(0, -hr * 1.4f, hr * 0.2f), new Vector3(hr * 0.18f, hr * 0.45f, hr * 0.18f), 5, 3);
    }

    /// <summary>A red cap on the crown.</summary>
    public static void RedCrown(MeshBuilder b, AnimalLook s, Vector3 head)
    {
        var hr = s.HeadRadius;
        b.Color = ModelKit.Rgb(230, 24, 30);
        b.AddSphere(head + new Vector3(0, hr * 0.75f, 0), new Vector3(hr * 0.6f, hr * 0.3f, hr * 0.7f), 6, 3);
    }

    /// <summary>Ear tufts and a pale facial disc.</summary>
    public static void OwlFace(MeshBuilder b, AnimalLook s, Vector3 head)
    {
        var hr = s.HeadRadius;
        b.Color = s.Main;
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddCone(head + new Vector3(side * hr * 0.55f, hr * 0.7f, 0), head + new Vector3(side * hr * 0.85f, hr * 1.5f, -hr * 0.2f), hr * 0.25f, 4);
        }

        b.Color = ModelKit.Rgb(236, 220, 190);
        b.AddSphere(head + new Vector3(0, 0, hr * 0.55f), new Vector3(hr * 0.8f, hr * 0.7f, hr * 0.5f), 7, 4);
    }

    /// <summary>A pointed beard under the chin.</summary>
    public static void Beard(MeshBuilder b, AnimalLook s, Vector3 head)
    {
        var hr = s.HeadRadius;
        var forward = head + new Vector3(0, -hr * 0.2f, hr * 0.8f);
        b.Color = ModelKit.Rgb(220, 214, 200);
        b.AddCone(forward + new Vector3(0, -hr * 0.3f, s.Snout * 0.6f), forward + new Vector3(0, -hr * 1.3f, s.Snout * 0.3f), hr * 0.2f, 4);
    }

    /// <summary>A broad muzzle and a heavy black brow.</summary>
    public static void ApeFace(MeshBuilder b, AnimalLook s, Vector3 head)
    {
        var hr = s.HeadRadius;
        b.Color = ModelKit.Rgb(60, 56, 56);
        b.AddSphere(head + new Vector3(0, -hr * 0.1f, hr * 0.7f), new Vector3(hr * 0.7f, hr * 0.55f, hr * 0.4f), 6, 4);
        b.Color = Black;
        b.AddBox(head + new Vector3(0, hr * 0.35f, hr * 0.75f), new Vector3(hr * 1.3f, hr * 0.2f, hr * 0.3f));
    }
}
