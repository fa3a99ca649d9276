using Talon.Engine.Core;

namespace Talon.Engine.Rendering;

/// <summary>The active renderers and sun lights of a host, so drawing a frame needs no scene walk.</summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<SunLight> _suns = new(2);
    // Room for a scene's floating combat numbers and a few labels more, so showing them never grows the list.
    private readonly List<WorldLabel> _labels = new(32);

    /// <summary>The active and enabled mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The active sun lights (the last one lights the scene).</summary>
    public IReadOnlyList<SunLight> Suns => _suns;

    /// <summary>The active world labels.</summary>
    public IReadOnlyList<WorldLabel> Labels => _labels;

    /// <summary>Portraits asked for and not yet drawn, oldest first (the renderer takes them from here).</summary>
    public List<ModelPortrait> PendingPortraits { get; } = new(16);

    /// <summary>Asks for <paramref name="portrait"/> to be drawn at the next frame drawn.</summary>
    public void Request(ModelPortrait portrait)
    {
        // Portraits of scenes gone (asked for where nothing draws them) are forgotten rather than kept alive.
        PendingPortraits.RemoveAll(static p => p.Subject.IsDestroyed || p.Subject.Scene.IsUnloaded);
        if (!PendingPortraits.Contains(portrait))
        {
            portrait.Redraw();
            PendingPortraits.Add(portrait);
        }
    }

    /// <summary>The sun that lights the scene, or null.</summary>
    public SunLight? Sun => _suns.Count > 0 ? _suns[^1] : null;

    /// <summary>The host's registry, made on first use.</summary>
    public static RenderRegistry Of(GameHost host)
    {
        var registry = host.GetService<RenderRegistry>();
        if (registry == null)
        {
            registry = new RenderRegistry();
            host.SetService(registry);
        }

        return registry;
    }

    internal void Add(MeshRenderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            _renderers.Add(renderer);
        }
    }

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(SunLight sun)
    {
        if (!_suns.Contains(sun))
        {
            _suns.Add(sun);
        }
    }

    internal void Remove(SunLight sun) => _suns.Remove(sun);

    internal void Add(WorldLabel label)
    {
        if (!_labels.Contains(label))
        {
            _labels.Add(label);
        }
    }

    internal void Remove(WorldLabel label) => _labels.Remove(label);
}
