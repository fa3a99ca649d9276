using System.Reflection;
using System.Runtime.CompilerServices;
using Talon.Engine.Core;

namespace Talon.Game;

/// <summary>
/// Compiles the game's code on a worker while the splash and the menu run, so the first level does not pay for the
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

    private static void Run()
    {
        // The game, the engine and the physics library: what a level runs.
        Prepare(typeof(CodeWarmup).Assembly);
        Prepare(typeof(GameHost).Assembly);
        Prepare(typeof(Jitter2.World).Assembly);
        // Compiling only: nothing here runs a physics world, whose library keeps bookkeeping shared by every world
        // that only the game's thread may touch.
    }

    private static void Prepare(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, static t => t != null)!;
        }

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
