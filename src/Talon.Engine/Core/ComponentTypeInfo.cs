/*
 * Reflects over a component type to learn which hooks it overrides, and keeps the result in a
 * cache shared by the whole process. Callers go through Of, as the constructor is private. The
 * hook flags are fixed at construction, while Operation looks methods up on demand and remembers
 * each answer, a miss included.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Talon.Engine.Core;

/// <summary>Which hooks a component type overrides, and its delayed-call operations, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private readonly ConcurrentDictionary<string, MethodInfo?> _operations = new(StringComparer.Ordinal);

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, "Update");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasContact = Overrides(type, "OnContactBegan");
        HasPause = Overrides(type, "OnApplicationPause");
    }

    public Type Type { get; }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasContact { get; }

    public bool HasPause { get; }

    /// <summary>
    /// Racing threads may each build an instance, but all receive the one that was stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>The parameterless instance operation called <paramref name="name"/>, or null when the type has none.</summary>
    public MethodInfo? Operation(string name) => _operations.GetOrAdd(name, static (n, type) =>
    {
        // Climbs one level at a time because reflection on a derived type leaves out private
        // methods of its bases. The most derived declaration wins, and Component's own methods are
        // never matched.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (method != null)
            {
                return method;
            }
        }

        return null;
    }, Type);

    private static bool Overrides(Type type, string hook)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The base definition tells a real override from a namesake: a subclass's Update(int)
            // or "new void Update()" starts in that subclass and is rejected, while an override
            // inherited from an intermediate class counts.
            if (method.Name == hook && method.DeclaringType != typeof(Component) &&
                method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
