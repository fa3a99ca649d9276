namespace Talon.Engine.Core;

/// <summary>
/// A recipe for an object and its children (a prefab): the builder fills a fresh root object with components,
/// children and field values. Instances get their created and enabled hooks once the builder has finished.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> _build;

    /// <summary>Creates a template.</summary>
    public ObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>Name given to each instance's root.</summary>
    public string Name { get; }

    internal void Build(GameObject root) => _build(root);

    /// <inheritdoc />
    public override string ToString() => Name;
}
