namespace Talon.Engine.Tweening;

/// <summary>
/// A text label a text tween writes into. A label declares it with its existing <c>Text</c> and <c>RichText</c>
/// members (or implements them explicitly if its own names differ).
/// </summary>
public interface ITweenTextTarget
{
    /// <summary>The shown text.</summary>
    string Text { get; set; }

    /// <summary>True when tags such as &lt;b&gt; and &lt;color=#rrggbb&gt; are read as formatting.</summary>
    bool RichText { get; set; }
}
