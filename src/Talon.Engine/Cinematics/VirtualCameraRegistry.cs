namespace Talon.Engine.Cinematics;

/// <summary>The active virtual cameras of a host and the order they became active, so the live one is found without a scene walk.</summary>
public sealed class VirtualCameraRegistry
{
    private readonly List<VirtualCamera> _active = new();
    private long _stamp;

    /// <summary>The active virtual cameras.</summary>
    public IReadOnlyList<VirtualCamera> Active => _active;

    /// <summary>The registry of a host, put in place on first use.</summary>
    public static VirtualCameraRegistry Of(Core.GameHost host)
    {
        var registry = host.GetService<VirtualCameraRegistry>();
        if (registry == null)
        {
            registry = new VirtualCameraRegistry();
            host.SetService(registry);
        }

        return registry;
    }

    /// <summary>The live camera: the highest priority among the active ones, the most recently activated of equals; null when none.</summary>
    public VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (best == null || c.Priority > best.Priority || c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)
            {
                best = c;
            }
        }

        return best;
    }

    internal void Add(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_stamp;
        if (!_active.Contains(camera))
        {
            _active.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => _active.Remove(camera);
}
