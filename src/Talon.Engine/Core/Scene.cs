namespace Talon.Engine.Core;

/// <summary>A named set of root objects built by a registered scene builder, plus per-scene services (the physics world).</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly Dictionary<Type, object> _services = new();

    internal Scene(GameHost host, string name, bool isKeptScene = false)
    {
        Host = host;
        Name = name;
        IsKeptScene = isKeptScene;
    }

    /// <summary>The host.</summary>
    public GameHost Host { get; }

    /// <summary>The registered name.</summary>
    public string Name { get; }

    /// <summary>True for the pseudo-scene that holds objects kept across scene changes.</summary>
    public bool IsKeptScene { get; }

    /// <summary>True once the scene is the active one (or is the kept scene); its objects then run.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>True after the scene has been unloaded.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <summary>Background colour used where no camera clears the screen.</summary>
    public Color ClearColor { get; set; } = new(0.08f, 0.1f, 0.12f);

    /// <summary>The root objects in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    internal List<GameObject> RootList => _roots;

    /// <summary>Creates an object in this scene, at the root or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Host.CreateObject(this, name, parent);

    /// <summary>A per-scene service of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetService<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            _services.Add(typeof(T), service);
        }

        return (T)service;
    }

    /// <summary>A per-scene service if one was made.</summary>
    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Puts a service in place of any earlier one of the type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    internal IEnumerable<object> Services => _services.Values;

    /// <summary>Finds a root object by name.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && !root.IsDestroyed)
            {
                return root;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
