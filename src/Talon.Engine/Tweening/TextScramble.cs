using System.Text;

namespace Talon.Engine.Tweening;

/// <summary>Builds the in-between text of a text tween: the target revealed from the left, the rest shown as random digits.</summary>
internal static class TextScramble
{
    /// <summary>Visible characters of <paramref name="text"/> (rich-text tags do not count when <paramref name="richText"/> is on).</summary>
    public static int VisibleLength(string text, bool richText)
    {
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (richText && TagLength(text, i) is var tag && tag > 0)
            {
                i += tag - 1;
                continue;
            }

            count++;
        }

        return count;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the target with its first <paramref name="revealed"/> visible characters as
    /// they are and every later visible character replaced by a random digit; tags are kept whole, so the text stays
    /// well formed.
    /// </summary>
    public static void Build(string target, bool richText, int revealed, Random random, StringBuilder into)
    {
        into.Clear();
        var visible = 0;
        for (var i = 0; i < target.Length; i++)
        {
            if (richText && TagLength(target, i) is var tag && tag > 0)
            {
                into.Append(target, i, tag);
                i += tag - 1;
                continue;
            }

            into.Append(visible < revealed ? target[i] : (char)('0' + random.Next(10)));
            visible++;
        }
    }

    /// <summary>Length of the tag starting at <paramref name="start"/> ("&lt;b&gt;", "&lt;/color&gt;", "&lt;size=40&gt;"), or 0.</summary>
    public static int TagLength(string text, int start)
    {
        if (text[start] != '<' || start + 2 >= text.Length)
        {
            return 0;
        }

        var first = text[start + 1];
        if (!(char.IsAsciiLetter(first) || first == '/'))
        {
            return 0;
        }

        for (var i = start + 2; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '>')
            {
                return i - start + 1;
            }

            if (c == '<' || c == '\n')
            {
                return 0;
            }
        }

        return 0;
    }
}
