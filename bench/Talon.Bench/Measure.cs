using System.Diagnostics;

namespace Talon.Bench;

/// <summary>Helpers for timing and allocation counting on the current thread.</summary>
public static class Measure
{
    /// <summary>Bytes allocated by this thread so far.</summary>
    public static long AllocatedBytes() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Runs <paramref name="action"/> for a warm-up long enough that tiered compilation has settled.</summary>
    public static void WarmUp(Action action, int minimumRuns = 200, double minimumSeconds = 2.0)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < minimumRuns || clock.Elapsed.TotalSeconds < minimumSeconds; i++)
        {
            action();
        }
    }

    /// <summary>Times <paramref name="blocks"/> blocks of <paramref name="perBlock"/> runs and gives the nanoseconds per run of each block.</summary>
    public static double[] Blocks(Action action, int blocks, int perBlock)
    {
        var results = new double[blocks];
        for (var b = 0; b < blocks; b++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < perBlock; i++)
            {
                action();
            }

            results[b] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / perBlock;
        }

        return results;
    }

    /// <summary>The median of a sample.</summary>
    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The given percentile (0 to 100) of a sample.</summary>
    public static double Percentile(double[] values, double percentile)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var rank = Math.Clamp((int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[rank];
    }

    /// <summary>Spread of a sample: (max − min) / median.</summary>
    public static double Spread(double[] values)
    {
        var median = Median(values);
        var min = double.MaxValue;
        var max = double.MinValue;
        foreach (var v in values)
        {
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }

        return median > 0 ? (max - min) / median : 0;
    }
}
