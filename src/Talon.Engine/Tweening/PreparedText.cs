using System.Text;

namespace Talon.Engine.Tweening;

/// <summary>
/// PERF: every in-between text of a text tween, made ahead (for each count of revealed characters a few scrambles),
/// so a tween that runs in the middle of play (a level's results) writes only strings that already exist instead of
/// building one a frame. Made once with the level; played by <see cref="Tweens.Text(ITweenTextTarget, PreparedText, float)"/>.
/// </summary>
public sealed class PreparedText
{
    private const int Variants = 4;
    private readonly string[][] _steps;

    /// <summary>Prepares the tween's texts towards <paramref name="text"/>.</summary>
    public PreparedText(string text, bool richText = true)
    {
        Text = text ?? "";
        RichText = richText;
        var visible = TextScramble.VisibleLength(Text, richText);
        // The scrambles come from the text itself, so the same text always scrambles the same way and the game's own
        // random sequence is left alone.
        var seed = 17;
        foreach (var c in Text)
        {
            seed = (seed * 31) + c;
        }

        var random = new Random(seed);
        var builder = new StringBuilder(Text.Length);
        _steps = new string[visible + 1][];
        for (var revealed = 0; revealed <= visible; revealed++)
        {
            var row = new string[revealed == visible ? 1 : Variants];
            for (var v = 0; v < row.Length; v++)
            {
                TextScramble.Build(Text, richText, revealed, random, builder);
                row[v] = builder.ToString();
            }

            _steps[revealed] = row;
        }
    }

    /// <summary>The text the tween ends on.</summary>
    public string Text { get; }

    /// <summary>Whether tags are kept whole and rich text switched on.</summary>
    public bool RichText { get; }

    /// <summary>Visible characters of the text.</summary>
    public int VisibleLength => _steps.Length - 1;

    /// <summary>The in-between text with <paramref name="revealed"/> characters shown; <paramref name="turn"/> picks the scramble.</summary>
    public string At(int revealed, long turn)
    {
        var row = _steps[Math.Clamp(revealed, 0, _steps.Length - 1)];
        return row[(int)(turn % row.Length)];
    }
}
