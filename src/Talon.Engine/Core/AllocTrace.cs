namespace Talon.Engine.Core;

/// <summary>
/// A developer's tool for finding what allocates during play: with TALON_ALLOC_TRACE=1 in the environment, every
/// component hook, frame system and sequence step that allocates on the game's thread prints its own bytes (those of
/// the hooks it ran itself not included) to the error stream, as "alloc: 120 B Some.Type.Update (depth 1)". Off, it
/// costs a test of a constant per hook.
/// </summary>
internal static class AllocTrace
{
    /// <summary>True when the environment asks for the trace.</summary>
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("TALON_ALLOC_TRACE") == "1";

    private const int MaxDepth = 64;
    private static readonly long[] s_start = new long[MaxDepth];
    private static readonly long[] s_child = new long[MaxDepth];
    private static readonly object[] s_who = new object[MaxDepth];
    private static readonly string[] s_what = new string[MaxDepth];
    private static int s_depth;

    /// <summary>Starts measuring one call of <paramref name="what"/> on <paramref name="who"/>.</summary>
    public static void Begin(object who, string what)
    {
        if (!Enabled || s_depth >= MaxDepth)
        {
            return;
        }

        s_who[s_depth] = who;
        s_what[s_depth] = what;
        s_child[s_depth] = 0;
        s_start[s_depth] = GC.GetAllocatedBytesForCurrentThread();
        s_depth++;
    }

    /// <summary>Ends the innermost measured call and prints its own bytes when there were any.</summary>
    public static void End()
    {
        if (!Enabled || s_depth == 0)
        {
            return;
        }

        var now = GC.GetAllocatedBytesForCurrentThread();
        s_depth--;
        var total = now - s_start[s_depth];
        var own = total - s_child[s_depth];
        if (own > 0)
        {
            // A developer's trace asked for in the environment: it goes straight to the terminal, as no host or log
            // is at hand here, and it is off in every run that has not asked for it.
#pragma warning disable RS0030
            Console.Error.WriteLine($"alloc: {own} B {s_who[s_depth].GetType().FullName}.{s_what[s_depth]} (depth {s_depth})");
#pragma warning restore RS0030
        }

        // The caller is not charged for this call, nor for the printing of it.
        if (s_depth > 0)
        {
            s_child[s_depth - 1] += GC.GetAllocatedBytesForCurrentThread() - s_start[s_depth];
        }

        s_who[s_depth] = null!;
    }
}
