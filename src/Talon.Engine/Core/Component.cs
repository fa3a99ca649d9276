using System.Numerics;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. Subclasses override the hooks they need;
/// the host only walks components whose type overrides a hook (per-type hook lists).
/// </summary>
/// <remarks>
/// Order of the hooks over a component's life:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component is added to an object that is active in the hierarchy
/// (or, for an inactive object, the first time it becomes active). While a scene or template is being built the
/// call is held back until the build has wired every field, so created hooks see a finished object.</item>
/// <item><see cref="OnEnable"/> right after <see cref="OnCreate"/>, and each time the component becomes active
/// again (its object activated in the hierarchy and <see cref="Enabled"/> true).</item>
/// <item><see cref="Start"/> once, before the first <see cref="FixedUpdate"/> or <see cref="Update"/> it receives.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> per fixed step (then the physics world step and
/// <see cref="OnContactBegan"/>), <see cref="Update"/>, timed sequences and delayed calls, tweens, animation,
/// <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> whenever it stops being active; its timed sequences end with the object's
/// deactivation.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it (or its object) was destroyed,
/// after <see cref="OnDisable"/>.</item>
/// </list>
/// <see cref="OnApplicationPause"/> arrives whenever the application goes to or comes back from the background.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The host that runs this component's object.</summary>
    public GameHost Host => GameObject.Host;

    /// <summary>Game time of the host.</summary>
    public GameTime Time => GameObject.Host.Time;

    /// <summary>The host's debug log.</summary>
    public DebugLog Log => GameObject.Host.Log;

    /// <summary>The persistent preference store.</summary>
    public IPreferenceStore Prefs => GameObject.Host.Prefs;

    /// <summary>The scene manager.</summary>
    public SceneManager Scenes => GameObject.Host.Scenes;

    /// <summary>The component's own switch; it is active only when this is true and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (GameObject != null && !IsDestroyed)
            {
                GameObject.Host.RefreshActive(this);
            }
        }
    }

    /// <summary>True while the component receives its frame hooks.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    /// <summary>True once <see cref="GameHost.Destroy(Component)"/> (or the object's destruction) has been requested.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool DestroyDone;
    internal int SequenceCount;

    // The delegates of this component's operations called by name (Invoke), made on the first call of each.
    internal Dictionary<string, Action>? InvokeDelegates;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal ComponentTypeInfo TypeInfo = null!;

    /// <summary>Name of the owning object.</summary>
    public string Name => GameObject.Name;

    /// <summary>Tag of the owning object.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>Compares the owning object's tag.</summary>
    public bool CompareTag(string value) => GameObject.CompareTag(value);

    /// <summary>Called once when the component first becomes part of a live, active object.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Called each time the component becomes active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once before the first frame or physics step the component receives.</summary>
    protected virtual void Start() { }

    /// <summary>Called every frame while active.</summary>
    protected virtual void Update() { }

    /// <summary>Called every fixed physics step (0.02 s of scaled time) while active.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called every frame after animation, while active (cameras follow here).</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called each time the component stops being active.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Called when a contact of one of this object's colliders begins.</summary>
    protected virtual void OnContactBegan(in Contact contact) { }

    /// <summary>Called when the application goes to the background (true) or returns (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    internal void RunOnCreate()
    {
        AllocTrace.Begin(this, "OnCreate");
        OnCreate();
        AllocTrace.End();
    }

    internal void RunOnEnable()
    {
        AllocTrace.Begin(this, "OnEnable");
        OnEnable();
        AllocTrace.End();
    }

    internal void RunStart()
    {
        AllocTrace.Begin(this, "Start");
        Start();
        AllocTrace.End();
    }

    internal void RunUpdate()
    {
        AllocTrace.Begin(this, "Update");
        Update();
        AllocTrace.End();
    }

    internal void RunFixedUpdate()
    {
        AllocTrace.Begin(this, "FixedUpdate");
        FixedUpdate();
        AllocTrace.End();
    }

    internal void RunLateUpdate()
    {
        AllocTrace.Begin(this, "LateUpdate");
        LateUpdate();
        AllocTrace.End();
    }

    internal void RunOnDisable()
    {
        AllocTrace.Begin(this, "OnDisable");
        OnDisable();
        AllocTrace.End();
    }

    internal void RunOnDestroy()
    {
        AllocTrace.Begin(this, "OnDestroy");
        OnDestroy();
        AllocTrace.End();
    }

    internal void RunOnContactBegan(in Contact contact)
    {
        AllocTrace.Begin(this, "OnContactBegan");
        OnContactBegan(contact);
        AllocTrace.End();
    }

    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Gets a component of the given type on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Gets a component of the type on this object or any active descendant.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed sequence owned by this component. It runs at once to its first wait.</summary>
    public Sequence StartCoroutine(IEnumerator<Wait> routine) => GameObject.Host.Scheduler.Start(this, routine);

    /// <summary>Ends one sequence where it stands.</summary>
    public void StopCoroutine(Sequence sequence) => GameObject.Host.Scheduler.Stop(sequence);

    /// <summary>Ends every sequence this component owns.</summary>
    public void StopAllCoroutines() => GameObject.Host.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => GameObject.Host.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the operation after <paramref name="delay"/> scaled seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        GameObject.Host.Scheduler.Invoke(this, methodName, delay, rate);

    /// <summary>Cancels every pending call of the named operation on this component.</summary>
    public void CancelInvoke(string methodName) => GameObject.Host.Scheduler.CancelInvoke(this, methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => GameObject.Host.Scheduler.CancelInvoke(this, null);

    /// <summary>True while a call of the named operation is pending.</summary>
    public bool IsInvoking(string methodName) => GameObject.Host.Scheduler.IsInvoking(this, methodName);

    /// <summary>Destroys an object at the end of the frame (or after a delay in scaled seconds).</summary>
    public void Destroy(GameObject target, float delay = 0f) => GameObject.Host.Destroy(target, delay);

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public void Destroy(Component target) => GameObject.Host.Destroy(target);

    /// <summary>Creates a copy of a template in the active scene.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameObject.Host.Instantiate(template, position, rotation, parent);

    /// <summary>Creates a copy of a template under a parent, at the template's own local placement.</summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => GameObject.Host.Instantiate(template, parent);

    /// <summary>The first active and enabled component of a type in the active scene or the kept objects.</summary>
    public T? FindObjectOfType<T>() where T : class => GameObject.Host.FindObjectOfType<T>();

    /// <summary>Keeps the root of this object alive across scene changes.</summary>
    public void DontDestroyOnLoad(GameObject target) => GameObject.Host.DontDestroyOnLoad(target);

    /// <inheritdoc />
    public override string ToString() => GameObject is null ? GetType().Name : $"{GameObject.Name} ({GetType().Name})";
}
