using System.Globalization;
using System.Text.Json;

namespace Talon.Bench;

/// <summary>
/// Figures of a run, as "scenario.figure: value unit" lines or as JSON. With <see cref="Echo"/> set each figure is
/// written the moment it is added, so a scenario that fails later (or a crash) loses none of those before it.
/// </summary>
public sealed class BenchReport
{
    private readonly List<Figure> _figures = new();

    /// <summary>Where each figure is written as it is added (null to keep them for the end).</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>The figures in the order they were added.</summary>
    public IReadOnlyList<Figure> Figures => _figures;

    /// <summary>Adds a figure.</summary>
    public void Add(string scenario, string figure, double value, string unit, string? note = null)
    {
        var added = new Figure($"{scenario}.{figure}", value, unit, note);
        _figures.Add(added);
        if (Echo != null)
        {
            Echo.WriteLine(Line(added));
            Echo.Flush();
        }
    }

    /// <summary>The figure of that full name ("render.draw_calls"), the last one added if there are several.</summary>
    public Figure? Find(string name)
    {
        for (var i = _figures.Count - 1; i >= 0; i--)
        {
            if (_figures[i].Name == name)
            {
                return _figures[i];
            }
        }

        return null;
    }

    /// <summary>The plain form: one line per figure.</summary>
    public string ToText() => string.Join(Environment.NewLine, _figures.Select(Line));

    /// <summary>The JSON form.</summary>
    public string ToJson() => JsonSerializer.Serialize(_figures, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });

    /// <summary>A value as the report writes it.</summary>
    public static string Format(double value) =>
        value.ToString(Math.Abs(value) >= 100 || value == Math.Floor(value) ? "0.##" : "0.####", CultureInfo.InvariantCulture);

    private static string Line(Figure f) =>
        f.Note == null ? $"{f.Name}: {Format(f.Value)} {f.Unit}" : $"{f.Name}: {Format(f.Value)} {f.Unit}   ({f.Note})";

    /// <summary>One figure.</summary>
    public sealed record Figure(string Name, double Value, string Unit, string? Note);
}
