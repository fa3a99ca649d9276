namespace Talon.Engine.Core;

/// <summary>
/// Scene builders registered by name (the first registered is the start scene), the active scene, and scene
/// changes: at once (at the end of the frame) or in the background with a <see cref="SceneLoad"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private string? _pendingName;
    private SceneLoad? _background;

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene(host, "", false) { IsLive = true };
    }

    /// <summary>The scene whose objects run now.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The active scene's name ("" before the first scene).</summary>
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>The registered names in registration order.</summary>
    public IReadOnlyList<string> SceneNames => _order;

    /// <summary>The first registered scene, or null when none is.</summary>
    public string? StartSceneName => _order.Count > 0 ? _order[0] : null;

    /// <summary>The background load under way, if any.</summary>
    public SceneLoad? BackgroundLoad => _background;

    /// <summary>Raised after a scene has become active and its objects got their created and enabled hooks.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Raised before a scene's objects are torn down.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Registers a chunked scene builder.</summary>
    public void Register(string name, SceneBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_builders.TryAdd(name, builder))
        {
            throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        }

        _order.Add(name);
    }

    /// <summary>Registers a scene built in one chunk.</summary>
    public void Register(string name, Action<Scene> build) => Register(name, scene => OneChunk(scene, build));

    /// <summary>True when a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Changes to the scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _host.Log.Error($"Scene '{name}' is not registered; staying in '{ActiveSceneName}'.");
            return;
        }

        _pendingName = name;
    }

    /// <summary>Starts building the scene in the background. An unknown name is logged and gives null.</summary>
    public SceneLoad? LoadSceneAsync(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            _host.Log.Error($"Scene '{name}' is not registered; staying in '{ActiveSceneName}'.");
            return null;
        }

        CancelBackground();
        var scene = new Scene(_host, name);
        _host.BeginSceneBuild(scene);
        IEnumerator<float> build;
        try
        {
            build = builder(scene).GetEnumerator();
        }
        finally
        {
            _host.EndSceneBuild();
        }

        _background = new SceneLoad(name, scene, build);
        return _background;
    }

    /// <summary>Builds and activates a scene right now (the host's start; not for use inside a frame).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new InvalidOperationException($"Scene '{name}' is not registered.");
        }

        CancelBackground();
        _pendingName = null;
        var scene = new Scene(_host, name);
        _host.BeginSceneBuild(scene);
        try
        {
            foreach (var _ in builder(scene))
            {
            }
        }
        finally
        {
            _host.EndSceneBuild();
        }

        Activate(scene);
    }

    internal void EndOfFrame()
    {
        if (_pendingName != null)
        {
            var name = _pendingName;
            LoadNow(name);
            return;
        }

        var load = _background;
        if (load == null)
        {
            return;
        }

        if (!load.Built)
        {
            _host.BeginSceneBuild(load.Scene);
            try
            {
                if (load.Build.MoveNext())
                {
                    load.Progress = Math.Clamp(load.Build.Current, 0f, 1f) * 0.9f;
                    return;
                }
            }
            finally
            {
                _host.EndSceneBuild();
            }

            load.Built = true;
            load.Progress = 0.9f;
        }

        if (!load.AllowSceneActivation)
        {
            return;
        }

        _background = null;
        Activate(load.Scene);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private void Activate(Scene scene)
    {
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        _host.TearDown(old);
        ActiveScene = scene;
        _host.GoLive(scene);
        _host.Log.Info($"Scene '{scene.Name}' loaded.");
        SceneActivated?.Invoke(scene);
    }

    private void CancelBackground()
    {
        if (_background == null)
        {
            return;
        }

        _background.IsCancelled = true;
        _background.Build.Dispose();
        _host.Discard(_background.Scene);
        _background = null;
    }

    private static IEnumerable<float> OneChunk(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield return 1f;
    }
}
