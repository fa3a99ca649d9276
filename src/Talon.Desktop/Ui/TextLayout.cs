/*
 * Breaks a label's styled runs into measured, positioned words. Update compares its inputs with
 * those of the last layout and returns at once when they match; otherwise it walks the runs word
 * by word, advancing x by each measured width. EndLine closes a line once its words are known,
 * because alignment needs the finished width and the baseline needs the tallest size. Offsets are
 * pixels from the block's top-left with y growing downward, so the caller adds the position and
 * the vertical anchoring.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Talon.Engine.UI;

namespace Talon.Desktop.Ui;

/// <summary>A label broken into words placed on lines, kept until the label's text, size or width changes, so
/// drawing text allocates nothing frame to frame.</summary>
internal sealed class TextLayout
{
    private readonly List<Piece> _pieces = new();
    private string? _text;
    /// <summary>
    /// No non-negative width equals -1, so the first Update builds a layout even for a null text.
    /// </summary>
    private float _width = -1f;
    private float _size;
    private float _height;
    private bool _bold;
    private bool _wrap;
    private TextAnchor _alignment;
    private float _lineSpacing;

    /// <summary>
    /// A live view of the list: the next rebuild clears and refills it.
    /// </summary>
    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>Total height of the laid-out lines in pixels.</summary>
    public float Height => _height;

    public unsafe void Update(Label label, UiFonts fonts, float width, float sizePx)
    {
        // Text is compared by reference, which costs nothing per character; an equal string in a
        // new instance just causes one more layout.
        if (ReferenceEquals(_text, label.Text) && _width == width && _size == sizePx && _bold == label.Bold &&
            _wrap == label.WordWrap && _alignment == label.Alignment && _lineSpacing == label.LineSpacing)
        {
            return;
        }

        _text = label.Text;
        _width = width;
        _size = sizePx;
        _bold = label.Bold;
        _wrap = label.WordWrap;
        _alignment = label.Alignment;
        _lineSpacing = label.LineSpacing;
        _pieces.Clear();

        var lineStart = 0;
        var x = 0f;
        var y = 0f;
        var lineHeight = 0f;
        // Pixels per label unit, for runs with their own size: a label of size 20 drawn at 30 px
        // gives 1.5, so a run of size 12 becomes 18 px.
        var scale = sizePx / Math.Max(1f, label.FontSize);
        foreach (var run in label.Runs)
        {
            var runSize = run.Size is { } s ? s * scale : sizePx;
            var font = run.Bold || label.Bold ? fonts.Bold : fonts.Regular;
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    // A second newline in a row finds no words on its line, so runSize gives the
                    // blank line its height.
                    EndLine(lineStart, x, ref y, ref lineHeight, runSize);
                    lineStart = _pieces.Count;
                    x = 0f;
                    i++;
                    continue;
                }

                // A word and the spaces after it.
                var end = i;
                while (end < text.Length && text[end] != ' ' && text[end] != '\n')
                {
                    end++;
                }

                while (end < text.Length && text[end] == ' ')
                {
                    end++;
                }

                var word = text[i..end];
                var bytes = Utf8(word);
                float w;
                fixed (byte* p = bytes)
                {
                    w = Raylib.MeasureTextEx(font, (sbyte*)p, runSize, 0f).X;
                }

                // The full width moves x on, but wrapping and alignment use the width without
                // trailing spaces. In a 100 px block at x = 60, a word of 42 px with 38 px of ink
                // still fits, since 98 is within 100.
                var inkWidth = w;
                if (word.EndsWith(' '))
                {
                    var trimmed = Utf8(word.TrimEnd(' '));
                    fixed (byte* p = trimmed)
                    {
                        inkWidth = Raylib.MeasureTextEx(font, (sbyte*)p, runSize, 0f).X;
                    }
                }

                // Without the x > 0 test, a word wider than the block would put an empty line
                // before itself; instead it stays at the line's start and overhangs.
                if (label.WordWrap && x > 0f && x + inkWidth > width)
                {
                    EndLine(lineStart, x, ref y, ref lineHeight, runSize);
                    lineStart = _pieces.Count;
                    x = 0f;
                }

                _pieces.Add(new Piece(bytes, new Vector2(x, y), runSize, run.Bold || label.Bold, run.Italic, run.Color, inkWidth));
                x += w;
                lineHeight = MathF.Max(lineHeight, runSize);
                i = end;
            }
        }

        EndLine(lineStart, x, ref y, ref lineHeight, sizePx);
        _height = y;
    }

    /// <summary>
    /// Rewrites the pieces from first to the end of the list, so the caller must move lineStart and
    /// reset x before adding more.
    /// </summary>
    private void EndLine(int first, float lineWidth, ref float y, ref float lineHeight, float fallbackSize)
    {
        if (lineHeight <= 0f)
        {
            lineHeight = fallbackSize;
        }

        // Trailing spaces do not count for alignment.
        var width = 0f;
        for (var i = first; i < _pieces.Count; i++)
        {
            width = MathF.Max(width, _pieces[i].Offset.X + _pieces[i].InkWidth);
        }

        var shift = _alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (_width - width) * 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => _width - width,
            _ => 0f,
        };
        for (var i = first; i < _pieces.Count; i++)
        {
            // A 10 px word on a 20 px line moves down by (20 - 10) * 0.8 = 8 px.
            var p = _pieces[i];
            // Words of a smaller size sit on the line's baseline.
            _pieces[i] = p with { Offset = new Vector2(p.Offset.X + shift, y + (lineHeight - p.Size) * 0.8f) };
        }

        y += lineHeight * _lineSpacing;
        lineHeight = 0f;
    }

    /// <summary>
    /// The extra byte stays zero from allocation and ends the string for Raylib, which takes no
    /// length.
    /// </summary>
    private static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>One word: nul-terminated UTF-8, its place from the top-left of the text block, size in pixels, style.</summary>
    internal readonly record struct Piece(byte[] Utf8, Vector2 Offset, float Size, bool Bold, bool Italic, Talon.Engine.Core.Color? Color, float InkWidth);
}
