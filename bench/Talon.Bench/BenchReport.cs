using System.Globalization;
using System.Text.Json;

namespace Talon.Bench;

/// <summary>Figures of a run, printed as "scenario.figure: value unit" lines or as JSON.</summary>
public sealed class BenchReport
{
    private readonly List<Figure> _figures = new();

    /// <summary>The figures in the order they were added.</summary>
    public IReadOnlyList<Figure> Figures => _figures;

    /// <summary>Adds a figure.</summary>
    public void Add(string scenario, string figure, double value, string unit, string? note = null) =>
        _figures.Add(new Figure($"{scenario}.{figure}", value, unit, note));

    /// <summary>The plain form: one line per figure.</summary>
    public string ToText()
    {
        var lines = new List<string>();
        foreach (var f in _figures)
        {
            var value = f.Value.ToString(Math.Abs(f.Value) >= 100 || f.Value == Math.Floor(f.Value) ? "0.##" : "0.####", CultureInfo.InvariantCulture);
            lines.Add(f.Note == null ? $"{f.Name}: {value} {f.Unit}" : $"{f.Name}: {value} {f.Unit}   ({f.Note})");
        }

        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The JSON form.</summary>
    public string ToJson() => JsonSerializer.Serialize(_figures, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });

    /// <summary>One figure.</summary>
    public sealed record Figure(string Name, double Value, string Unit, string? Note);
}
