using Talon.Engine.Core;

namespace Talon.Engine.UI;

/// <summary>A stretch of text in one style, as rich text markup splits it.</summary>
/// <param name="Text">The characters, markup removed.</param>
/// <param name="Bold">Drawn bold.</param>
/// <param name="Italic">Drawn slanted.</param>
/// <param name="Color">The run's own colour, or null for the label's.</param>
/// <param name="Size">The run's own size in canvas units, or null for the label's.</param>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, Color? Color, float? Size);
