using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>When it starts, lays out a grid of pigeons one unit apart and gives each the same food.</summary>
public class PigeonFlockScript : Component
{
    /// <summary>One pigeon.</summary>
    public ObjectTemplate? pigeonPrefab;

    private GameObject[] pigeons = [];

    /// <summary>Grid columns along the world's right axis.</summary>
    public int maxXNum = 2;

    /// <summary>Grid rows along the world's up axis.</summary>
    public int maxYNum = 3;

    /// <summary>Grid layers along the world's forward axis.</summary>
    public int maxZNum = 4;

    private int pigeonCount;

    /// <summary>The food every pigeon walks to.</summary>
    public GameObject? pigeonFood;

    /// <summary>The pigeons created.</summary>
    public IReadOnlyList<GameObject> Pigeons => pigeons;

    /// <summary>Number of pigeons created.</summary>
    public int PigeonCount => pigeonCount;

    /// <inheritdoc />
    protected override void Start()
    {
        pigeonCount = maxXNum * maxYNum * maxZNum;
        pigeons = new GameObject[Math.Max(0, pigeonCount)];
        if (pigeonPrefab == null)
        {
            return;
        }

        var origin = Transform.Position;
        for (var z = 0; z < maxZNum; z++)
        {
            for (var y = 0; y < maxYNum; y++)
            {
                for (var x = 0; x < maxXNum; x++)
                {
                    var copy = Instantiate(pigeonPrefab, origin + new Vector3(x, y, z), Transform.Rotation);
                    pigeons[(z * maxYNum + y) * maxXNum + x] = copy;
                    var character = copy.GetComponent<PigeonCharacter>();
                    if (character != null)
                    {
                        character.food = pigeonFood;
                    }
                }
            }
        }
    }
}
