using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the object's model: parameters set by game code move the state
/// machines, and every frame (in the animation phase, after tweens) the playing clips pose the model's named parts
/// and, with <see cref="ApplyRootMotion"/>, move the object itself.
/// </summary>
/// <remarks>
/// Parts are found by name among this object and its descendants when the animator binds (on its first frame, when
/// the controller changes, or on <see cref="Rebind"/>); a name the model lacks is skipped. Clips turn and shift each
/// part relative to the pose it had at bind time. When the object becomes inactive the machines go back to their
/// default states and the parameters to their defaults, unless <see cref="KeepStateOnDisable"/> is set.
/// </remarks>
public sealed class Animator : Component
{
    private static readonly Lock WarnGate = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly PoseAccumulator _pose = new();
    private AnimatorController? _controller;
    private AnimatorController? _bound;
    private float[] _values = [];
    private LayerRuntime[] _layers = [];
    private float[] _layerWeights = [];
    private int[] _slotOfPart = [];
    private Transform?[] _parts = [];
    private Quaternion[] _bindRotation = [];
    private Vector3[] _bindPosition = [];
    private float[] _blendScratch = new float[8];

    /// <summary>The controller asset played; changing it rebinds and restarts the machines.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value)
            {
                return;
            }

            _controller = value;
            ResetParameters();
            ResetStates();
        }
    }

    /// <summary>When true the clips' root motion moves the object (or goes to its <see cref="IRootMotionReceiver"/>); when false the object stays where game code puts it.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Keeps states and parameters while the object is inactive.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>This frame's root motion in world space, whether or not it was applied.</summary>
    public Vector3 RootMotionDelta { get; private set; }

    /// <summary>Number of model parts found at the last bind.</summary>
    public int BoundPartCount { get; private set; }

    /// <summary>Sets a trigger; it stays set until a transition uses it (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(name, float.IsFinite(value) ? value : 0f, AnimatorParameterType.Float);

    /// <summary>A bool parameter's value (false when there is none).</summary>
    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>True while a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    /// <summary>A float parameter's value (0 when there is none).</summary>
    public float GetFloat(string name) => Get(name);

    /// <summary>
    /// The name of the first clip playing on a layer (the base layer unless given): the clip of the playing state,
    /// or the heaviest clip of its blend tree. While a cross-fade runs it is still the state being left. Null when
    /// nothing plays.
    /// </summary>
    public string? GetCurrentClipName(int layer = 0)
    {
        var rt = Runtime(layer);
        return rt?.Current?.Motion?.Dominant(this)?.Name;
    }

    /// <summary>The name of the playing state of a layer, or null.</summary>
    public string? GetCurrentStateName(int layer = 0) => Runtime(layer)?.Current?.Name;

    /// <summary>The name of the state a layer is fading to, or null.</summary>
    public string? GetNextStateName(int layer = 0) => Runtime(layer)?.Next?.Name;

    /// <summary>True while a layer cross-fades between two states.</summary>
    public bool IsInTransition(int layer = 0) => Runtime(layer)?.Next != null;

    /// <summary>Normalized time of the playing state of a layer (1 is one full play; it keeps counting for loops).</summary>
    public float GetNormalizedTime(int layer = 0) => Runtime(layer)?.CurrentTime ?? 0f;

    /// <summary>How strongly an upper layer overrides the ones below on this animator (0 to 1; starts at the asset's weight).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)_layerWeights.Length)
        {
            _layerWeights[layer] = Math.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 1f);
        }
    }

    /// <summary>A layer's weight on this animator (0 when there is no such layer).</summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layerWeights.Length ? _layerWeights[layer] : 0f;

    /// <summary>Jumps a layer to a state at once, from <paramref name="normalizedTime"/>; false when there is no such state.</summary>
    public bool Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var rt = Runtime(layer);
        var state = _controller?.Layers[layer].FindState(stateName);
        if (rt == null || state == null)
        {
            return false;
        }

        rt.Reset(state);
        rt.CurrentTime = normalizedTime;
        return true;
    }

    /// <summary>Finds the model's parts again (after the model was rebuilt), putting the old parts back in their bind pose first.</summary>
    public void Rebind()
    {
        RestoreBindPose();
        _bound = null;
        Bind();
    }

    /// <summary>
    /// Finds the model's parts for the controller now rather than at the first pose, so an animator on an object that
    /// is shown later (the prey of a level's next objective) poses it then without making anything. Call it once the
    /// model is complete; without it the parts are found at the first pose.
    /// </summary>
    public void BindParts()
    {
        if (_controller != null && _controller.Layers.Count > 0 && _bound != _controller)
        {
            Bind();
        }
    }

    /// <summary>Advances the machines by <paramref name="deltaTime"/> scaled seconds and poses the model; the animation phase calls it every frame.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller == null || _controller.Layers.Count == 0)
        {
            RootMotionDelta = Vector3.Zero;
            return;
        }

        if (_bound != _controller)
        {
            Bind();
        }

        var dt = deltaTime * Speed;
        var root = Vector3.Zero;
        for (var i = 0; i < _layers.Length; i++)
        {
            var rt = _layers[i];
            if (rt.Current == null)
            {
                continue;
            }

            var delta = Advance(rt, _controller.Layers[i], dt);
            if (i == 0)
            {
                root = delta;
            }

            _pose.BeginLayer();
            var w = rt.NextWeight;
            rt.Current.Motion?.Accumulate(this, rt.CurrentTime, 1f - w, _pose);
            rt.Next?.Motion?.Accumulate(this, rt.NextTime, w, _pose);
            if (i == 0)
            {
                _pose.ResolveBase();
            }
            else
            {
                _pose.ResolveOverride(_layerWeights[i]);
            }
        }

        WritePose();
        var world = Vector3.Transform(root, Transform.Rotation);
        RootMotionDelta = world;
        if (ApplyRootMotion && world != Vector3.Zero)
        {
            var receiver = GetComponent<IRootMotionReceiver>();
            if (receiver != null)
            {
                receiver.OnRootMotion(world, deltaTime);
            }
            else
            {
                Transform.Position += world;
            }
        }
    }

    internal int SlotOf(int partId) => (uint)partId < (uint)_slotOfPart.Length ? _slotOfPart[partId] : -1;

    internal Span<float> BlendScratch(int count)
    {
        if (_blendScratch.Length < count)
        {
            _blendScratch = new float[Math.Max(count, _blendScratch.Length * 2)];
        }

        return _blendScratch.AsSpan(0, count);
    }

    /// <inheritdoc />
    protected override void OnEnable() => AnimationSystem.Install(Host).Add(this);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Host.GetService<AnimationSystem>()?.Remove(this);
        if (!KeepStateOnDisable)
        {
            ResetParameters();
            ResetStates();
        }
    }

    private Vector3 Advance(LayerRuntime rt, AnimatorLayer layer, float dt)
    {
        var current = rt.Current!;
        var previous = rt.CurrentTime;
        rt.CurrentTime += NormalizedStep(current, dt);
        var root = Vector3.Zero;
        var sourceRoot = current.Motion?.RootDelta(this, previous, rt.CurrentTime) ?? Vector3.Zero;
        if (rt.Next != null)
        {
            var next = rt.Next;
            var previousNext = rt.NextTime;
            rt.NextTime += NormalizedStep(next, dt);
            rt.FadeElapsed += dt;
            var w = rt.NextWeight;
            root = sourceRoot * (1f - w) + (next.Motion?.RootDelta(this, previousNext, rt.NextTime) ?? Vector3.Zero) * w;
            if (rt.FadeElapsed >= rt.FadeDuration)
            {
                rt.Current = next;
                rt.CurrentTime = rt.NextTime;
                rt.Next = null;
                rt.FadeElapsed = 0f;
                rt.FadeDuration = 0f;
            }

            return root;
        }

        root = sourceRoot;
        var loop = current.Motion?.Loop ?? true;
        for (var i = 0; i < layer.AnyStateTransitions.Count; i++)
        {
            var t = layer.AnyStateTransitions[i];
            if (t.Destination != current && Passes(t, previous, rt.CurrentTime, loop))
            {
                Begin(rt, t);
                return root;
            }
        }

        for (var i = 0; i < current.Transitions.Count; i++)
        {
            var t = current.Transitions[i];
            if (Passes(t, previous, rt.CurrentTime, loop))
            {
                Begin(rt, t);
                return root;
            }
        }

        return root;
    }

    private float NormalizedStep(AnimatorState state, float dt)
    {
        if (state.Motion == null)
        {
            return dt * state.Speed;
        }

        var speed = state.Speed * (state.Motion is AnimationClip clip ? MathF.Sign(clip.Speed) : 1f);
        return dt * speed / state.Motion.Length(this);
    }

    private bool Passes(AnimatorTransition t, float previous, float now, bool loop)
    {
        if (t.HasExitTime)
        {
            var reached = loop ? MathF.Floor(previous - t.ExitTime) < MathF.Floor(now - t.ExitTime) || (previous == 0f && t.ExitTime == 0f) : now >= t.ExitTime;
            if (!reached)
            {
                return false;
            }
        }

        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var value = Get(c.Parameter);
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > c.Threshold,
                _ => value < c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Begin(LayerRuntime rt, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var index = _controller!.IndexOf(conditions[i].Parameter);
            if (index >= 0 && _controller.Parameters[index].Type == AnimatorParameterType.Trigger)
            {
                _values[index] = 0f;
            }
        }

        if (t.Duration <= 0f)
        {
            rt.Reset(t.Destination);
            return;
        }

        rt.Next = t.Destination;
        rt.NextTime = 0f;
        rt.FadeElapsed = 0f;
        rt.FadeDuration = t.Duration;
    }

    private void Bind()
    {
        var controller = _controller!;
        var ids = controller.PartIds;
        var maxId = -1;
        foreach (var id in ids)
        {
            maxId = Math.Max(maxId, id);
        }

        _slotOfPart = new int[maxId + 1];
        Array.Fill(_slotOfPart, -1);
        var parts = new List<Transform>();
        foreach (var id in ids)
        {
            var found = FindPart(Transform, PartNames.NameOf(id));
            if (found != null)
            {
                _slotOfPart[id] = parts.Count;
                parts.Add(found);
            }
        }

        _parts = parts.ToArray();
        _bindRotation = new Quaternion[_parts.Length];
        _bindPosition = new Vector3[_parts.Length];
        for (var i = 0; i < _parts.Length; i++)
        {
            _bindRotation[i] = _parts[i]!.LocalRotation;
            _bindPosition[i] = _parts[i]!.LocalPosition;
        }

        _pose.Resize(_parts.Length);
        BoundPartCount = _parts.Length;
        _bound = controller;
    }

    private void RestoreBindPose()
    {
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part != null && !part.GameObject.IsDestroyed)
            {
                part.LocalRotation = _bindRotation[i];
                part.LocalPosition = _bindPosition[i];
            }
        }
    }

    private void WritePose()
    {
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part == null)
            {
                continue;
            }

            part.LocalRotation = _bindRotation[i] * _pose.Rotation[i];
            part.LocalPosition = _bindPosition[i] + _pose.Offset[i];
        }
    }

    private static Transform? FindPart(Transform root, string name)
    {
        if (root.GameObject.Name == name)
        {
            return root;
        }

        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindPart(children[i], name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private void ResetParameters()
    {
        if (_controller == null)
        {
            _values = [];
            return;
        }

        var parameters = _controller.Parameters;
        if (_values.Length != parameters.Count)
        {
            _values = new float[parameters.Count];
        }

        for (var i = 0; i < parameters.Count; i++)
        {
            _values[i] = parameters[i].Type == AnimatorParameterType.Float ? parameters[i].DefaultValue : parameters[i].DefaultValue != 0f ? 1f : 0f;
        }
    }

    private void ResetStates()
    {
        var count = _controller?.Layers.Count ?? 0;
        if (_layerWeights.Length != count)
        {
            _layerWeights = new float[count];
        }

        for (var i = 0; i < count; i++)
        {
            _layerWeights[i] = Math.Clamp(_controller!.Layers[i].Weight, 0f, 1f);
        }

        if (_layers.Length != count)
        {
            _layers = new LayerRuntime[count];
            for (var i = 0; i < count; i++)
            {
                _layers[i] = new LayerRuntime();
            }
        }

        for (var i = 0; i < count; i++)
        {
            _layers[i].Reset(_controller!.Layers[i].DefaultState);
        }
    }

    private LayerRuntime? Runtime(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer] : null;

    private float Get(string name)
    {
        var index = _controller?.IndexOf(name) ?? -1;
        if (index < 0)
        {
            Warn(name);
            return 0f;
        }

        return _values[index];
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        var index = _controller?.IndexOf(name) ?? -1;
        if (index < 0)
        {
            Warn(name);
            return;
        }

        if (_controller!.Parameters[index].Type != type)
        {
            Warn(name);
            return;
        }

        _values[index] = value;
    }

    private void Warn(string name)
    {
        if (_controller == null || GameObject == null)
        {
            return;
        }

        lock (WarnGate)
        {
            if (!_warned.Add(name))
            {
                return;
            }
        }

        Log.Warning($"Animator on '{Name}': controller '{_controller.Name}' has no {name} parameter of that kind.");
    }
}
