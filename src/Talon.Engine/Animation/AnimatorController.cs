namespace Talon.Engine.Animation;

/// <summary>
/// An animation controller asset: named parameters and layers of state machines. One asset may drive many
/// animators (every prey of a body plan shares one); each <see cref="Animator"/> keeps its own state.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> _parameters = new();
    private List<int>? _partIds;

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>The parameters in the order they were added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The layers; the first is the base layer.</summary>
    public List<AnimatorLayer> Layers { get; } = new();

    /// <summary>Adds a float parameter.</summary>
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(new AnimatorParameter(name, AnimatorParameterType.Float, defaultValue));

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        Add(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f));

    /// <summary>Adds a trigger parameter.</summary>
    public AnimatorController AddTrigger(string name) => Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    /// <summary>Adds a layer and returns it.</summary>
    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorLayer(name) { Weight = weight };
        Layers.Add(layer);
        _partIds = null;
        return layer;
    }

    /// <summary>The index of a parameter, or -1.</summary>
    public int IndexOf(string parameter) => _parameterIndex.TryGetValue(parameter, out var index) ? index : -1;

    /// <summary>The parameter with the name, or null.</summary>
    public AnimatorParameter? Find(string parameter)
    {
        var index = IndexOf(parameter);
        return index < 0 ? null : _parameters[index];
    }

    /// <summary>
    /// Checks the asset: every condition and blend tree names a parameter of the right kind, every transition
    /// leads to a state of its own layer. Returns the problems found (empty when the asset is sound).
    /// </summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        foreach (var layer in Layers)
        {
            if (layer.States.Count == 0)
            {
                problems.Add($"Layer '{layer.Name}' has no states.");
            }

            foreach (var state in layer.States)
            {
                if (state.Motion is BlendTree tree)
                {
                    CheckFloat(tree.ParameterX, $"blend tree '{tree.Name}'", problems);
                    if (tree.ParameterY != null)
                    {
                        CheckFloat(tree.ParameterY, $"blend tree '{tree.Name}'", problems);
                    }
                }

                foreach (var transition in state.Transitions)
                {
                    CheckTransition(layer, $"{state.Name} -> {transition.Destination.Name}", transition, problems);
                }
            }

            foreach (var transition in layer.AnyStateTransitions)
            {
                CheckTransition(layer, $"any state -> {transition.Destination.Name}", transition, problems);
            }
        }

        return problems;
    }

    internal List<int> PartIds
    {
        get
        {
            if (_partIds != null)
            {
                return _partIds;
            }

            var clips = new List<AnimationClip>();
            foreach (var layer in Layers)
            {
                foreach (var state in layer.States)
                {
                    state.Motion?.CollectClips(clips);
                }
            }

            var ids = new List<int>();
            foreach (var clip in clips)
            {
                foreach (var track in clip.Tracks)
                {
                    if (!ids.Contains(track.PartId))
                    {
                        ids.Add(track.PartId);
                    }
                }
            }

            _partIds = ids;
            return ids;
        }
    }

    internal void InvalidateParts() => _partIds = null;

    private AnimatorController Add(AnimatorParameter parameter)
    {
        if (_parameterIndex.ContainsKey(parameter.Name))
        {
            throw new InvalidOperationException($"Controller '{Name}' already has a parameter '{parameter.Name}'.");
        }

        _parameterIndex.Add(parameter.Name, _parameters.Count);
        _parameters.Add(parameter);
        return this;
    }

    private void CheckFloat(string name, string where, List<string> problems)
    {
        var p = Find(name);
        if (p == null || p.Type != AnimatorParameterType.Float)
        {
            problems.Add($"{where} needs a float parameter '{name}'.");
        }
    }

    private void CheckTransition(AnimatorLayer layer, string where, AnimatorTransition transition, List<string> problems)
    {
        if (!layer.States.Contains(transition.Destination))
        {
            problems.Add($"{where}: the destination is not a state of layer '{layer.Name}'.");
        }

        foreach (var condition in transition.Conditions)
        {
            var p = Find(condition.Parameter);
            if (p == null)
            {
                problems.Add($"{where}: no parameter '{condition.Parameter}'.");
                continue;
            }

            var wantsFloat = condition.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less;
            if (wantsFloat != (p.Type == AnimatorParameterType.Float) || (condition.Mode == AnimatorConditionMode.IfNot && p.Type == AnimatorParameterType.Trigger))
            {
                problems.Add($"{where}: '{condition.Parameter}' is a {p.Type} and cannot be tested with {condition.Mode}.");
            }
        }

        if (transition.Conditions.Count == 0 && !transition.HasExitTime)
        {
            problems.Add($"{where}: a transition without conditions needs an exit time.");
        }
    }
}
