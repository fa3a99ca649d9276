/*
 * Turns a markup string into a flat list of styled runs in one left-to-right pass. Parse collects
 * literal characters in a buffer and offers each "<" to TryTag, which updates the style state
 * Parse owns: depth counters for bold and italic, stacks for colours and sizes. Buffered text must
 * be flushed before that state changes, so a run carries the style in force while its text was
 * read. Strip reuses the same pass and drops the styles.
 */
using System.Globalization;
using System.Text;
using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>
/// Splits rich text into runs. Tags: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#rrggbb&gt;</c> (or #rrggbbaa, or
/// a plain colour name), <c>&lt;size=n&gt;</c>, each closed by its <c>&lt;/…&gt;</c>; they nest. A tag left open lasts
/// to the end; anything that is not a well-formed known tag (a stray closing tag, a bad value, a lone "&lt;") stays as text.
/// </summary>
public static class RichText
{
    /// <summary>Appends the runs of <paramref name="markup"/> to <paramref name="runs"/>.</summary>
    public static void Parse(string markup, List<TextRun> runs)
    {
        var text = new StringBuilder();
        var bold = 0;
        var italic = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            if (c == '<')
            {
                var close = markup.IndexOf('>', i + 1);
                // On failure only the "<" becomes text, so a later tag is still found: in "a < b
                // <b>" the first try reads " b <b" and fails, the second reads "b".
                if (close > i && TryTag(markup.AsSpan(i + 1, close - i - 1), ref bold, ref italic, colors, sizes, text, runs, StyleNow))
                {
                    i = close + 1;
                    continue;
                }
            }

            text.Append(c);
            i++;
        }

        Flush(text, runs, StyleNow());

        // Reads the live counters and stacks when called; the innermost colour or size wins, and
        // null means none is open.
        TextRun StyleNow() => new("", bold > 0, italic > 0, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null);
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string markup)
    {
        var runs = new List<TextRun>();
        Parse(markup, runs);
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Returns false before touching the buffer or the style state, which lets the caller keep the
    /// tag as text.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color> colors, List<float> sizes,
        StringBuilder text, List<TextRun> runs, Func<TextRun> style)
    {
        var closing = tag.Length > 0 && tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        var eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq] : body;
        var value = eq >= 0 ? body[(eq + 1)..].Trim('"') : ReadOnlySpan<char>.Empty;

        // A closing tag is checked only against its own kind, so tags may interleave:
        // "<b>x<i>y</b>z</i>" gives x bold, y bold italic, z italic.
        if (closing)
        {
            if (eq >= 0)
            {
                return false;
            }

            var open = name switch
            {
                "b" => bold > 0,
                "i" => italic > 0,
                "color" => colors.Count > 0,
                "size" => sizes.Count > 0,
                _ => false,
            };
            if (!open)
            {
                return false;
            }

            Flush(text, runs, style());
            switch (name)
            {
                case "b": bold--; break;
                case "i": italic--; break;
                case "color": colors.RemoveAt(colors.Count - 1); break;
                default: sizes.RemoveAt(sizes.Count - 1); break;
            }

            return true;
        }

        switch (name)
        {
            case "b" when eq < 0:
                Flush(text, runs, style());
                bold++;
                return true;
            case "i" when eq < 0:
                Flush(text, runs, style());
                italic++;
                return true;
            case "color" when eq >= 0 && TryColor(value, out var color):
                Flush(text, runs, style());
                colors.Add(color);
                return true;
            // The range test also rejects NaN, since both comparisons are then false; 0 and 1000
            // are refused too.
            case "size" when eq >= 0 && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f && size < 1000f:
                Flush(text, runs, style());
                sizes.Add(size);
                return true;
            default:
                return false;
        }
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHex(value, out color);
        }

        // Names match exactly, case included; Color.Clear marks an unknown name, so no named
        // colour may equal it.
        color = value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => new Color(1f, 0f, 0f),
            "green" => new Color(0f, 0.5f, 0f),
            "blue" => new Color(0f, 0f, 1f),
            "yellow" => new Color(1f, 0.92f, 0.016f),
            "orange" => new Color(1f, 0.65f, 0f),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => Color.Clear,
        };
        return color != Color.Clear;
    }

    private static void Flush(StringBuilder text, List<TextRun> runs, TextRun style)
    {
        // Adjacent tags therefore add no empty runs: "<b><i>x" yields a single run.
        if (text.Length == 0)
        {
            return;
        }

        runs.Add(style with { Text = text.ToString() });
        text.Clear();
    }
}
