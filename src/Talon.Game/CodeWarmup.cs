using System.Reflection;
using System.Runtime.CompilerServices;
using Talon.Engine.Core;

namespace Talon.Game;

/// <summary>
/// PERF: compiles the game's code on a worker while the splash and the menu run, so the first level does not pay for the
/// just-in-time compilation of everything it runs for the first time. Once per process; the game's thread never
/// waits for it.
/// </summary>
public static class CodeWarmup
{
    private static int s_started;

    /// <summary>Starts the worker, the first time only.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }

        var worker = new Thread(Run) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    // The game, the engine and the physics library: what a level runs.
    private static readonly Assembly[] LevelCode = [typeof(CodeWarmup).Assembly, typeof(GameHost).Assembly, typeof(Jitter2.World).Assembly];

    private static void Run()
    {
        foreach (var assembly in LevelCode)
        {
            Prepare(assembly);
        }

        // Compiling only: nothing here runs a physics world, whose library keeps bookkeeping shared by every world
        // that only the game's thread may touch.
        FillTypeCheckCache();
    }

    /// <summary>
    /// PERF: the runtime remembers the answers to type checks ("is this component a T?") in one table for the process,
    /// which it makes anew at twice the size whenever a crowded corner of it fills, up to about 96 KB. Left alone,
    /// that happens now and then in the middle of a level, the first time some component is looked for by its type,
    /// and costs that frame a new table of up to 48 KB. Asking some thousands of questions here takes the table to
    /// its full size at once; after that answers only take one another's places.
    /// </summary>
    internal static void FillTypeCheckCache()
    {
        Type[] targets = [typeof(Component), typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(ICloneable), typeof(IComparable), typeof(Attribute)];
        foreach (var assembly in LevelCode.Append(typeof(object).Assembly))
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters || type.IsPointer || type.IsByRef)
                {
                    continue;
                }

                foreach (var target in targets)
                {
                    _ = target.IsAssignableFrom(type);
                }
            }
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, static t => t != null)!;
        }
    }

    private static void Prepare(Assembly assembly)
    {
        var types = TypesOf(assembly);
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface)
            {
                continue;
            }

            foreach (var method in type.GetMethods(All))
            {
                Prepare(method);
            }

            foreach (var constructor in type.GetConstructors(All))
            {
                Prepare(constructor);
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            // A method the runtime cannot compile ahead alone (a runtime-provided body, say) is compiled when it runs.
        }
    }
}
