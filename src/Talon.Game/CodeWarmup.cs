using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Talon.Engine.Core;
using Talon.Engine.Physics;

namespace Talon.Game;

/// <summary>
/// Compiles the game's code on a worker while the splash and the menu run, so the first level does not pay for the
/// just-in-time compilation of everything it runs for the first time. Once per process; the game's thread never
/// waits for it.
/// </summary>
public static class CodeWarmup
{
    private static int s_started;

    /// <summary>True once the worker has gone through every method.</summary>
    public static bool Done { get; private set; }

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
        // The physics library's generic code is only compiled by running it: a small world of its own, in a host
        // of its own on this thread (nothing in it is shared with the game's), steps a few times and casts a ray.
        try
        {
            RunSmallWorld();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A warm-up that fails only leaves the compiling to the level.
        }

        Done = true;
    }

    private static void RunSmallWorld()
    {
        using var host = new GameHost();
        Physics.Install(host);
        host.Scenes.Register("warm-up", static scene =>
        {
            var heights = new TerrainHeights(16, 16, 4f);
            heights.Fill(static (x, z) => MathF.Sin(x * 0.1f) + MathF.Cos(z * 0.1f));
            var ground = scene.CreateObject("Ground");
            ground.Layer = Layers.Ground;
            ground.Transform.Position = new Vector3(-32f, 0f, -32f);
            ground.AddComponent<TerrainCollider>().Heights = heights;
            for (var i = 0; i < 8; i++)
            {
                var thing = scene.CreateObject("Thing");
                thing.Transform.Position = new Vector3(i * 3f - 12f, 4f, 0f);
                if (i % 2 == 0)
                {
                    thing.AddComponent<SphereCollider>().IsTrigger = i == 4;
                }
                else
                {
                    thing.AddComponent<BoxCollider>();
                    thing.AddComponent<CapsuleCollider>();
                }

                if (i < 6)
                {
                    thing.AddComponent<Rigidbody>().UseGravity = true;
                }
            }
        });
        host.Start("warm-up");
        host.Step(10);
        var world = host.Scenes.ActiveScene!.GetService<PhysicsWorld>();
        world.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out _, 100f);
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
