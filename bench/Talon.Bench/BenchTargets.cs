using System.Globalization;

namespace Talon.Bench;

/// <summary>
/// Every figure with a target, in one table: <c>--check</c> compares a run with it (and exits 1 on a miss), and
/// <c>--check --markdown</c> prints the README's performance table from it. A scenario's new figure with a target
/// is one more line here.
/// </summary>
public static class BenchTargets
{
    /// <summary>The targets, in the order the README lists them.</summary>
    public static IReadOnlyList<Target> All { get; } =
    [
        Target.AtMost("frame-loop.bytes_per_frame", 0),
        Target.AtMost("frame-loop.ns_per_object_frame", 50),
        Target.AtMost("physics.ms_per_step_1000", 1),
        Target.AtMost("physics.cost_ratio_1000_vs_100", 10),
        Target.AtMost("physics.bytes_per_step", 0),
        Target.AtMost("sensor.bytes_per_scan", 0),
        Target.AtMost("animation.bytes_per_frame", 0),
        Target.AtMost("tweens.bytes_per_frame", 0),
        Target.AtMost("ui.bytes_per_frame", 0),
        Target.AtMost("save.frame_ratio_with_vs_without", 1.05),
        Target.AtMost("save.commits_per_second", 2),
        Target.AtLeast("level.sim_seconds_per_wall_second", 100),
        Target.AtMost("level.bytes_per_frame", 0),
        Target.AtMost("level.gen0_collections", 0),
        Target.AtMost("render.frame_ratio_vs_bare", 1.15),
        Target.AtMost("render.p99_over_median", 1.5),
        Target.AtMostFigure("render.hitches_per_10k", "render.bare_hitches_per_10k", 1),
        Target.AtMost("render.draw_calls", 256),
        Target.AtMost("render.bytes_per_frame", 0),
        Target.AtLeast("game.frames_within_budget", 0.95),
        Target.AtLeast("game.render_scale", 0.5),
        Target.AtMost("level_start.first_frame_ms", 250),
        Target.AtMost("audio.core_percent", 5),
        Target.AtMost("load.start_ratio", 2),
        Target.AtMost("load.gameplay_ratio", 2),
        Target.AtMost("load.gameplay_again_ratio", 2),
        Target.AtMost("memory.heap_ratio_20_vs_2", 1.05),
        Target.AtLeast("memory.held_back_to_baseline", 1),
    ];

    /// <summary>Compares the figures of the scenarios that ran with their targets: one row a target. A target whose
    /// scenario ran but did not give the figure is a miss.</summary>
    public static List<CheckRow> Check(BenchReport report, IReadOnlyCollection<string> scenariosRun)
    {
        var rows = new List<CheckRow>();
        foreach (var target in All)
        {
            var scenario = target.Figure[..target.Figure.IndexOf('.')];
            if (!scenariosRun.Contains(scenario))
            {
                continue;
            }

            var figure = report.Find(target.Figure);
            double? limit = target.Limit;
            if (target.OtherFigure != null)
            {
                limit = report.Find(target.OtherFigure) is { } other ? other.Value + target.Limit : null;
            }

            var met = figure != null && limit != null && (target.Kind == TargetKind.AtMost ? figure.Value <= limit + 1e-9 : figure.Value >= limit - 1e-9);
            rows.Add(new CheckRow(target, figure, limit, met));
        }

        return rows;
    }

    /// <summary>The rows as a plain table for the console.</summary>
    public static string ToText(IReadOnlyList<CheckRow> rows)
    {
        var lines = new List<string> { "check:" };
        foreach (var row in rows)
        {
            lines.Add($"  {(row.Met ? "ok  " : "MISS")}  {row.Target.Figure,-40} {row.Measured,12}  {row.Target.Describe()}");
        }

        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The rows as the README's Markdown table.</summary>
    public static string ToMarkdown(IReadOnlyList<CheckRow> rows)
    {
        var lines = new List<string> { "| figure | measured | target | met |", "|---|---|---|---|" };
        foreach (var row in rows)
        {
            lines.Add($"| `{row.Target.Figure}` | {row.Measured} | {row.Target.Describe()} | {(row.Met ? "yes" : "**no**")} |");
        }

        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Which way a figure has to lie.</summary>
    public enum TargetKind
    {
        /// <summary>The figure must not be above the limit.</summary>
        AtMost,

        /// <summary>The figure must not be below the limit.</summary>
        AtLeast,
    }

    /// <summary>One target: a limit, or another figure of the same run plus a margin.</summary>
    public sealed record Target(string Figure, TargetKind Kind, double Limit, string? OtherFigure = null)
    {
        /// <summary>At most <paramref name="limit"/>.</summary>
        public static Target AtMost(string figure, double limit) => new(figure, TargetKind.AtMost, limit);

        /// <summary>At least <paramref name="limit"/>.</summary>
        public static Target AtLeast(string figure, double limit) => new(figure, TargetKind.AtLeast, limit);

        /// <summary>At most <paramref name="other"/>'s value in the same run plus <paramref name="margin"/>.</summary>
        public static Target AtMostFigure(string figure, string other, double margin) => new(figure, TargetKind.AtMost, margin, other);

        /// <summary>The target in words, e.g. "≤ 1.15" or "≤ render.bare_hitches_per_10k + 1".</summary>
        public string Describe()
        {
            var sign = Kind == TargetKind.AtMost ? "≤" : "≥";
            var limit = Limit.ToString("0.###", CultureInfo.InvariantCulture);
            return OtherFigure == null ? $"{sign} {limit}" : $"{sign} {OtherFigure} + {limit}";
        }
    }

    /// <summary>A target against what the run measured (null when the figure is missing).</summary>
    public sealed record CheckRow(Target Target, BenchReport.Figure? Figure, double? Limit, bool Met)
    {
        /// <summary>The measured value with its unit, or "not measured".</summary>
        public string Measured => Figure == null ? "not measured" : $"{BenchReport.Format(Figure.Value)} {Figure.Unit}";
    }
}
