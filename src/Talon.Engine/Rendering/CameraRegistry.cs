namespace Talon.Engine.Rendering;

/// <summary>The active cameras of a host, so finding the live one needs no scene walk.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> _active = new();

    /// <summary>The active cameras in the order they became active.</summary>
    public IReadOnlyList<Camera> Active => _active;

    /// <summary>The active camera with the highest depth (the latest of equals), or null.</summary>
    public Camera? Live()
    {
        Camera? best = null;
        for (var i = 0; i < _active.Count; i++)
        {
            if (best == null || _active[i].Depth >= best.Depth)
            {
                best = _active[i];
            }
        }

        return best;
    }

    internal void Add(Camera camera)
    {
        if (!_active.Contains(camera))
        {
            _active.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _active.Remove(camera);
}
