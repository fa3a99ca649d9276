using Talon.Engine.Core;

namespace Talon.Engine.Tweening;

/// <summary>
/// Something coloured whose alpha a fade moves. An image declares it with its existing
/// <c>public Color Color { get; set; }</c>; a fade changes only the alpha and keeps whatever red, green and blue the
/// colour has at each step.
/// </summary>
public interface ITweenAlphaTarget
{
    /// <summary>The colour whose alpha the fade moves.</summary>
    Color Color { get; set; }
}
