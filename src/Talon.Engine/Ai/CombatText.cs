using System.Globalization;
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Engine.Ai;

/// <summary>
/// Floating combat numbers: each shown amount rises and fades for <see cref="Lifetime"/> seconds at its position.
/// One per scene, created on first use by <see cref="Of"/> (a game asks for it as it builds a level); the labels of
/// its fixed pool are all made when it starts, so showing a number allocates nothing.
/// </summary>
public sealed class CombatText : Component
{
    // PERF: a fixed ring of labels made with the combat text; a number shown while every label is up takes the oldest.
    private const int PoolSize = 24;

    // PERF: the texts of 0 to 999, made with the first combat text (as a level is built) rather than at the first number shown.
    private const int LargestPrepared = 999;
    private static readonly PreparedTable<string> Numbers = new(static n => n.ToString(CultureInfo.InvariantCulture), maxKey: LargestPrepared);

    private readonly WorldLabel[] _labels = new WorldLabel[PoolSize];
    private readonly float[] _age = new float[PoolSize];
    private int _next;

    /// <summary>Seconds a number stays up.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Numbers shown since the scene started.</summary>
    public int ShownCount { get; private set; }

    /// <summary>The last amount shown.</summary>
    public int LastAmount { get; private set; }

    /// <summary>The combat text of <paramref name="scene"/>, created the first time it is asked for.</summary>
    public static CombatText Of(Scene scene)
    {
        var existing = scene.TryGetService<CombatText>();
        if (existing != null && !existing.IsDestroyed)
        {
            return existing;
        }

        var text = scene.CreateObject("CombatText").AddComponent<CombatText>();
        scene.SetService(text);
        return text;
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Numbers.PrepareUpTo(LargestPrepared);
        for (var i = 0; i < PoolSize; i++)
        {
            _labels[i] ??= NewLabel(i);
            _labels[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Shows <paramref name="amount"/> at <paramref name="position"/>: yellow when critical, green when healing, red when the player took it.</summary>
    public void Show(int amount, Vector3 position, bool critical, bool healing, bool playerTaken)
    {
        ShownCount++;
        LastAmount = amount;
        var label = _labels[_next] ??= NewLabel(_next);
        _age[_next] = 0f;
        label.Text = Numbers[amount];
        label.Color = healing ? new Color(0.4f, 1f, 0.4f) : playerTaken ? new Color(1f, 0.3f, 0.25f) : critical ? new Color(1f, 0.85f, 0.2f) : Color.White;
        label.Size = critical ? 26f : 20f;
        label.Transform.Position = position;
        label.GameObject.SetActive(true);
        _next = (_next + 1) % PoolSize;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < PoolSize; i++)
        {
            var label = _labels[i];
            if (label == null || !label.GameObject.ActiveSelf)
            {
                continue;
            }

            _age[i] += dt;
            label.Transform.Position += new Vector3(0f, 1.2f * dt, 0f);
            if (_age[i] >= Lifetime)
            {
                label.GameObject.SetActive(false);
            }
        }
    }

    private WorldLabel NewLabel(int index)
    {
        var go = GameObject.Scene.CreateObject("combat " + index, Transform);
        return go.AddComponent<WorldLabel>();
    }
}
