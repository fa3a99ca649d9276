using System.Numerics;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Engine.Core;

/// <summary>
/// Runs the frame: input, fixed steps with physics, frame hooks, sequences and delayed calls, tweens, animation,
/// late hooks, drawing, then deferred destroys and a pending scene change. Time is injected through
/// <see cref="RunFrame"/>, so a test steps frames with a fixed step and the desktop feeds real time.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly ComponentList _updates = new(c => c.TypeInfo.HasUpdate, HookList.Update);
    private readonly ComponentList _fixedUpdates = new(c => c.TypeInfo.HasFixedUpdate, HookList.Fixed);
    private readonly ComponentList _lateUpdates = new(c => c.TypeInfo.HasLateUpdate, HookList.Late);
    private readonly List<Component> _pendingStart = new(64);
    private List<GameObject> _pendingDestroy = new(32);
    private List<Component> _pendingComponentDestroy = new(8);
    // PERF: what FlushDestroys is working through, swapped with the pending lists rather than copied; destroys asked
    // for meanwhile wait in the pending lists for its next round.
    private List<GameObject> _destroying = new(32);
    private List<Component> _destroyingComponents = new(8);
    private readonly List<(GameObject Target, double Due)> _timedDestroy = new();
    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Scene _kept;
    private Scene? _buildScene;
    private int _templateDepth;
    private bool _started;
    private bool _disposed;

    /// <summary>Creates a host. Nothing runs until <see cref="Start"/>.</summary>
    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Log = options.Log ?? new DebugLog();
        Prefs = options.Preferences ?? new MemoryPreferenceStore();
        CatchHookExceptions = options.CatchHookExceptions;
        Random = new Random(options.Seed);
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        _kept = new Scene(this, "DontDestroyOnLoad", isKeptScene: true) { IsLive = true };
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            _systems[phase] = new List<IFrameSystem>();
        }
    }

    /// <summary>Game time.</summary>
    public GameTime Time { get; }

    /// <summary>The debug log.</summary>
    public DebugLog Log { get; }

    /// <summary>The preference store.</summary>
    public IPreferenceStore Prefs { get; }

    /// <summary>Scenes and scene changes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Timed sequences and delayed calls.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The run's one seeded random generator, so a headless run repeats exactly.</summary>
    public Random Random { get; }

    /// <summary>When true a failing hook is logged and the frame goes on; when false the exception propagates.</summary>
    public bool CatchHookExceptions { get; set; }

    /// <summary>The pseudo-scene holding objects kept across scene changes.</summary>
    public Scene KeptScene => _kept;

    /// <summary>True once <see cref="Quit"/> has been asked for.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the application is in the background.</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Raised when <see cref="Quit"/> is asked for.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>Number of components receiving frame hooks.</summary>
    public int ActiveUpdateCount => _updates.LiveCount;

    /// <summary>Registers an engine system to run at a point of the frame; systems of a phase run in registration order.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[phase].Add(system);

    /// <summary>Puts a host-wide service in place (input state, audio, UI, devices).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>A host-wide service, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>A host-wide service; throws when it was never put in place.</summary>
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The host has no {typeof(T).Name} service.");

    /// <summary>Loads the given scene (or the start scene) at once, before the first frame.</summary>
    public void Start(string? sceneName = null)
    {
        var name = sceneName ?? Scenes.StartSceneName ?? throw new InvalidOperationException("No scene is registered.");
        _started = true;
        Scenes.LoadNow(name);
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_started)
        {
            _started = true;
        }

        Time.BeginFrame(unscaledDeltaSeconds);
        RunSystems(FramePhase.Input);

        RunFixedSteps();

        FlushStarts();
        RunUpdates(_updates, static c => c.RunUpdate());
        Scheduler.RunDue();
        RunTimedDestroys();
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Animation);
        RunUpdates(_lateUpdates, static c => c.RunLateUpdate());
        RunSystems(FramePhase.Draw);

        FlushDestroys();
        RunSystems(FramePhase.EndOfFrame);
        Scenes.EndOfFrame();
        FlushDestroys();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Asks the application to quit; the desktop loop closes the window after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Log.Info("Quit requested.");
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Tells every component the application went to (true) or came back from (false) the background.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsApplicationPaused == paused)
        {
            return;
        }

        IsApplicationPaused = paused;
        if (paused)
        {
            Prefs.Flush();
        }

        var targets = new List<Component>();
        CollectLive(Scenes.ActiveScene, targets);
        CollectLive(_kept, targets);
        foreach (var component in targets)
        {
            if (!component.TypeInfo.HasPause || !component.Created || component.IsDestroyed)
            {
                continue;
            }

            if (!CatchHookExceptions)
            {
                component.RunOnApplicationPause(paused);
                continue;
            }

            try
            {
                component.RunOnApplicationPause(paused);
            }
            catch (Exception e)
            {
                Log.Error($"{component} failed: {e}");
            }
        }
    }

    /// <summary>Creates a copy of a template, placed in the world, in the active scene (or the scene being built).</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = BuildTemplate(template, parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        return FinishTemplate(root);
    }

    /// <summary>Creates a copy of a template under <paramref name="parent"/>, at its own local placement.</summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => FinishTemplate(BuildTemplate(template, parent));

    /// <summary>Destroys an object and its children at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            _timedDestroy.Add((target, Time.ScaledTime + delay));
            return;
        }

        if (!_pendingDestroy.Contains(target))
        {
            _pendingDestroy.Add(target);
        }
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component target)
    {
        if (!target.IsDestroyed && !_pendingComponentDestroy.Contains(target))
        {
            _pendingComponentDestroy.Add(target);
        }
    }

    /// <summary>Moves an object's root to the kept scene so it survives scene changes.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root.GameObject;
        if (root.Scene == _kept)
        {
            return;
        }

        MoveToScene(root, _kept);
    }

    /// <summary>The first active and enabled component of a type in the active scene, then in the kept objects.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        return FindInScene(Scenes.ActiveScene) ?? FindInScene(_kept);

        static T? FindInScene(Scene scene)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindIn<T>(root);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>Adds every active and enabled component of a type in the active scene and the kept objects to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var root in Scenes.ActiveScene.RootList)
        {
            CollectIn(root, results);
        }

        foreach (var root in _kept.RootList)
        {
            CollectIn(root, results);
        }
    }

    /// <summary>The first live, active object with the name, searched depth first from the roots.</summary>
    public GameObject? Find(string name)
    {
        return FindNamedIn(Scenes.ActiveScene, name) ?? FindNamedIn(_kept, name);

        static GameObject? FindNamedIn(Scene scene, string name)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindNamed(root, name);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>Flushes the preferences and ends the run.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            Prefs.Flush(wait: true);
        }
        finally
        {
            Log.Flush();
        }
    }

    // PERF: the hooks come as static lambdas over the component, which are made once: a method group of the
    // component would be a new delegate at every call.
    internal void RunGuarded(Action<Component> hook, Component owner)
    {
        if (!CatchHookExceptions)
        {
            hook(owner);
            return;
        }

        try
        {
            hook(owner);
        }
        catch (Exception e)
        {
            Log.Error($"{owner} failed: {e}");
        }
    }

    internal void RunGuarded(Action action, Component owner)
    {
        if (!CatchHookExceptions)
        {
            action();
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{owner} failed: {e}");
        }
    }

    internal GameObject CreateObject(Scene scene, string name, Transform? parent)
    {
        if (scene.IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is unloaded.");
        }

        var go = new GameObject(this, parent?.GameObject.Scene ?? scene, name);
        go.Live = go.Scene.IsLive && _templateDepth == 0 && (parent == null || parent.GameObject.Live);
        if (parent == null)
        {
            go.Scene.RootList.Add(go);
        }
        else
        {
            go.Transform.SetParentRaw(parent);
        }

        go.ActiveInHierarchy = go.Live && go.ActiveSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        return go;
    }

    internal void OnComponentAdded(Component component)
    {
        var go = component.GameObject;
        if (go.Live && go.ActiveInHierarchy)
        {
            Create(component);
            RefreshActive(component);
        }
    }

    internal bool IsLive(GameObject go) => go.Live;

    internal void MoveToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent == null)
        {
            go.Scene.RootList.Remove(go);
            scene.RootList.Add(go);
        }

        SetSceneRecursive(go, scene);
    }

    internal void RefreshHierarchy(GameObject go)
    {
        var parent = go.Transform.Parent;
        var shouldBeActive = go.Live && !go.IsDestroyed && go.ActiveSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (!shouldBeActive && !go.ActiveInHierarchy)
        {
            // Already inactive, and so is everything below it.
            return;
        }

        {
            go.ActiveInHierarchy = shouldBeActive;
            var list = go.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var component = list[i];
                if (shouldBeActive && !component.Created && !component.IsDestroyed)
                {
                    Create(component);
                }

                RefreshActive(component);
                if (!go.ActiveInHierarchy && shouldBeActive)
                {
                    // A hook deactivated the object again: the rest is handled by that call.
                    return;
                }
            }
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshHierarchy(children[i].GameObject);
        }
    }

    internal void RefreshActive(Component component)
    {
        var go = component.GameObject;
        var shouldBe = component.Enabled && component.Created && !component.IsDestroyed && go.ActiveInHierarchy;
        if (shouldBe == component.IsActiveAndEnabled)
        {
            return;
        }

        component.IsActiveAndEnabled = shouldBe;
        if (shouldBe)
        {
            _updates.Add(component);
            _fixedUpdates.Add(component);
            _lateUpdates.Add(component);
            if (!component.Started)
            {
                _pendingStart.Add(component);
            }

            RunGuarded(static c => c.RunOnEnable(), component);
        }
        else
        {
            _updates.Remove(component);
            _fixedUpdates.Remove(component);
            _lateUpdates.Remove(component);
            if (!go.ActiveInHierarchy || component.IsDestroyed)
            {
                Scheduler.StopAll(component);
            }

            RunGuarded(static c => c.RunOnDisable(), component);
        }
    }

    internal void BeginSceneBuild(Scene scene) => _buildScene = scene;

    internal void EndSceneBuild() => _buildScene = null;

    internal void TearDown(Scene scene)
    {
        if (scene.IsKeptScene)
        {
            return;
        }

        Prefs.Flush();
        Time.DropSceneRequests(scene);
        var roots = scene.RootList.ToArray();
        foreach (var root in roots)
        {
            DestroyNow(root);
        }

        scene.RootList.Clear();
        scene.IsLive = false;
        scene.IsUnloaded = true;
        foreach (var service in scene.Services)
        {
            (service as IDisposable)?.Dispose();
        }

        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].Target.Scene == scene)
            {
                _timedDestroy.RemoveAt(i);
            }
        }
    }

    internal void GoLive(Scene scene)
    {
        scene.IsLive = true;
        var roots = new List<GameObject>(scene.RootList);
        // Objects the builder marked as kept joined the kept scene before they were live.
        foreach (var kept in _kept.RootList)
        {
            if (!kept.Live)
            {
                roots.Add(kept);
            }
        }

        var hooks = default(HookCounts);
        foreach (var root in roots)
        {
            SetLiveRecursive(root, ref hooks);
        }

        // PERF: room in the hook lists for everything the scene holds, active or not yet: showing a part of the level
        // for the first time (the next objective's prey, say) then never has to grow them in the middle of play.
        Reserve(hooks);
        foreach (var root in roots)
        {
            RefreshHierarchy(root);
        }
    }

    internal void Discard(Scene scene)
    {
        // A scene built in the background and dropped: its objects never ran, so no hooks are due.
        scene.RootList.Clear();
        scene.IsUnloaded = true;
    }

    private GameObject BuildTemplate(ObjectTemplate template, Transform? parent)
    {
        var scene = parent?.GameObject.Scene ?? _buildScene ?? Scenes.ActiveScene;
        _templateDepth++;
        GameObject root;
        try
        {
            root = CreateObject(scene, template.Name, parent);
            template.Build(root);
        }
        finally
        {
            _templateDepth--;
        }

        return root;
    }

    private GameObject FinishTemplate(GameObject root)
    {
        if (_templateDepth == 0 && root.Scene.IsLive && (root.Transform.Parent == null || root.Transform.Parent.GameObject.Live))
        {
            var hooks = default(HookCounts);
            SetLiveRecursive(root, ref hooks);
            Reserve(hooks);
            RefreshHierarchy(root);
        }

        return root;
    }

    private static void SetLiveRecursive(GameObject go, ref HookCounts hooks)
    {
        go.Live = true;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var info = components[i].TypeInfo;
            hooks.Update += info.HasUpdate ? 1 : 0;
            hooks.Fixed += info.HasFixedUpdate ? 1 : 0;
            hooks.Late += info.HasLateUpdate ? 1 : 0;
            hooks.Unstarted += components[i].Started ? 0 : 1;
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            SetLiveRecursive(children[i].GameObject, ref hooks);
        }
    }

    private void Reserve(in HookCounts hooks)
    {
        _updates.Reserve(_updates.LiveCount + hooks.Update);
        _fixedUpdates.Reserve(_fixedUpdates.LiveCount + hooks.Fixed);
        _lateUpdates.Reserve(_lateUpdates.LiveCount + hooks.Late);
        _pendingStart.EnsureCapacity(_pendingStart.Count + hooks.Unstarted);
    }

    /// <summary>How many of a scene's components take each per-frame hook, and how many have yet to start.</summary>
    private struct HookCounts
    {
        public int Update;
        public int Fixed;
        public int Late;
        public int Unstarted;
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].GameObject, scene);
        }
    }

    private void Create(Component component)
    {
        component.Created = true;
        RunGuarded(static c => c.RunOnCreate(), component);
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[phase];
        for (var i = 0; i < list.Count; i++)
        {
            AllocTrace.Begin(list[i], "Run");
            list[i].Run(this, phase);
            AllocTrace.End();
        }
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        while (Time.Accumulator >= step - 1e-7)
        {
            Time.Accumulator -= step;
            Time.FixedClock += step;
            FlushStarts();
            Time.InFixedStep = true;
            try
            {
                RunUpdates(_fixedUpdates, static c => c.RunFixedUpdate());
                RunSystems(FramePhase.PhysicsStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    private void FlushStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Starts may enable more components; those join the list and start in this same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            component.Started = true;
            RunGuarded(static c => c.RunStart(), component);
        }

        _pendingStart.Clear();
    }

    private void RunUpdates(ComponentList list, Action<Component> hook)
    {
        list.BeginPass();
        var items = list.Items;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = items[i];
            if (component == null || !component.Started)
            {
                continue;
            }

            if (CatchHookExceptions)
            {
                try
                {
                    hook(component);
                }
                catch (Exception e)
                {
                    Log.Error($"{component} failed: {e}");
                }
            }
            else
            {
                hook(component);
            }
        }

        list.EndPass();
    }

    private void RunTimedDestroys()
    {
        if (_timedDestroy.Count == 0)
        {
            return;
        }

        var now = Time.ScaledTime;
        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (now >= _timedDestroy[i].Due - 1e-6)
            {
                Destroy(_timedDestroy[i].Target);
                _timedDestroy.RemoveAt(i);
            }
        }
    }

    private void FlushDestroys()
    {
        while (_pendingComponentDestroy.Count > 0 || _pendingDestroy.Count > 0)
        {
            if (_pendingComponentDestroy.Count > 0)
            {
                (_destroyingComponents, _pendingComponentDestroy) = (_pendingComponentDestroy, _destroyingComponents);
                foreach (var component in _destroyingComponents)
                {
                    DestroyComponentNow(component);
                }

                _destroyingComponents.Clear();
            }

            if (_pendingDestroy.Count > 0)
            {
                (_destroying, _pendingDestroy) = (_pendingDestroy, _destroying);
                foreach (var go in _destroying)
                {
                    DestroyNow(go);
                }

                _destroying.Clear();
            }
        }
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        EndComponent(component);
        component.GameObject.RemoveComponent(component);
    }

    // A component's end, alone or with its object: marked destroyed, its disabled hook if it was active, its sequences
    // and delayed calls stopped, then its destroyed hook (once, and only if it was ever created).
    private void EndComponent(Component component)
    {
        component.IsDestroyed = true;
        RefreshActive(component);
        Scheduler.StopAll(component);
        Scheduler.CancelInvoke(component, null);
        if (component.Created && !component.DestroyDone)
        {
            component.DestroyDone = true;
            RunGuarded(static c => c.RunOnDestroy(), component);
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Disabled hooks run top down for the whole hierarchy first, then destroyed hooks.
        MarkDestroyed(go);
        RefreshHierarchy(go);
        RunDestroyHooks(go);
        var parent = go.Transform.Parent;
        if (parent != null)
        {
            parent.ChildList.Remove(go.Transform);
        }
        else
        {
            go.Scene.RootList.Remove(go);
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var child in go.Transform.ChildList)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    private void RunDestroyHooks(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            EndComponent(list[i]);
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RunDestroyHooks(children[i].GameObject);
        }
    }

    private static void CollectLive(Scene scene, List<Component> into)
    {
        foreach (var root in scene.RootList)
        {
            root.GetComponentsInChildren(into, includeInactive: true);
        }
    }

    private static T? FindIn<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        foreach (var component in go.ComponentList)
        {
            if (component is T match && component.IsActiveAndEnabled)
            {
                return match;
            }
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = FindIn<T>(child.GameObject);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectIn<T>(GameObject go, List<T> results) where T : class
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in go.ComponentList)
        {
            if (component is T match && component.IsActiveAndEnabled)
            {
                results.Add(match);
            }
        }

        foreach (var child in go.Transform.ChildList)
        {
            CollectIn(child.GameObject, results);
        }
    }

    private static GameObject? FindNamed(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = FindNamed(child.GameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
