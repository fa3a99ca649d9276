using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's placement: sub-mesh i takes material slot i (the last slot
/// serves any sub-mesh beyond the slots). Slots hold <see cref="Material"/> objects, which several renderers may share.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [];

    /// <summary>The mesh to draw (nothing is drawn while null).</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material slots; setting copies the array, not the materials.</summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value is null ? [] : (Material[])value.Clone();
    }

    /// <summary>The material in slot 0 (setting it makes slot 0 exist).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null)
            {
                return;
            }

            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials[0] = value;
            }
        }
    }

    /// <summary>True when the mesh casts a shadow into the shadow map.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Radius of the soft round shadow drawn on the ground below at the lowest quality (0: none).</summary>
    public float BlobShadowRadius { get; set; }

    /// <summary>
    /// Vegetation tier: 0 is always drawn; 1, 2 and 3 only when the quality's vegetation density reaches
    /// a third, two thirds or all of it.
    /// </summary>
    public int DetailTier { get; set; }

    /// <summary>
    /// When true, sub-mesh i holds what belongs to vegetation tier i (see <see cref="DetailTier"/>): the quality's
    /// tiers are drawn together in one draw, with the material of slot 0, instead of one renderer per tier.
    /// </summary>
    public bool SubMeshesAreTiers { get; set; }

    /// <summary>Fraction of the quality's draw distance beyond which this renderer is skipped (1: the full distance).</summary>
    public float DistanceScale { get; set; } = 1f;

    /// <summary>A cheaper mesh that stands in for this one in the sun's shadow map (null: the mesh drawn).</summary>
    public Mesh? ShadowMesh { get; set; }

    /// <summary>A cheaper mesh drawn instead beyond <see cref="FarDistance"/> (null: draw nothing there).</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance from the camera beyond which <see cref="FarMesh"/> stands in (0: never).</summary>
    public float FarDistance { get; set; }

    /// <summary>The mesh to draw seen from <paramref name="distance"/> away, or null for nothing.</summary>
    public Mesh? MeshAt(float distance) => FarDistance > 0 && distance > FarDistance ? FarMesh : Mesh;

    /// <summary>The material of slot <paramref name="slot"/>, or the last one when there are fewer slots.</summary>
    public Material? MaterialFor(int slot) =>
        _materials.Length == 0 ? null : _materials[Math.Min(slot, _materials.Length - 1)];

    /// <summary>Puts <paramref name="material"/> in slot <paramref name="slot"/>, growing the slots as needed.</summary>
    public void SetMaterial(int slot, Material material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= _materials.Length)
        {
            Array.Resize(ref _materials, slot + 1);
            for (var i = 0; i < _materials.Length; i++)
            {
                _materials[i] ??= material;
            }
        }

        _materials[slot] = material;
    }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry.Of(Host).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry.Of(Host).Remove(this);
}
