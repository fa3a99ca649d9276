namespace Talon.Engine.UI;

/// <summary>A text label; with <see cref="RichText"/> on, its markup is split into styled runs (see <see cref="UI.RichText"/>).</summary>
public sealed class Label : Graphic, Talon.Engine.Tweening.ITweenTextTarget
{
    private readonly List<TextRun> _runs = new();
    private string _text = "";
    private bool _richText = true;
    private bool _dirty = true;

    /// <summary>Creates a label; labels do not catch the pointer unless asked to.</summary>
    public Label() => RaycastTarget = false;

    /// <summary>The text, markup included.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(value, _text, StringComparison.Ordinal))
            {
                _text = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Whether markup tags are read (true) or shown as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (value != _richText)
            {
                _richText = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Font size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Bold for the whole label.</summary>
    public bool Bold { get; set; }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Whether long lines wrap at spaces to fit the width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Space between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The styled runs of the current text (rebuilt only when the text changes).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_dirty)
            {
                _dirty = false;
                _runs.Clear();
                if (_richText)
                {
                    UI.RichText.Parse(_text, _runs);
                }
                else if (_text.Length > 0)
                {
                    _runs.Add(new TextRun(_text, false, false, null, null));
                }
            }

            return _runs;
        }
    }
}
