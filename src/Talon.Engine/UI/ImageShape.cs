namespace Talon.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageShape
{
    /// <summary>A plain rectangle of the colour.</summary>
    Rectangle,

    /// <summary>A rectangle with rounded corners (<see cref="Image.CornerRadius"/>): panels and buttons.</summary>
    RoundedRectangle,

    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,

    /// <summary>A ring (an ellipse outline <see cref="Image.RingThickness"/> thick).</summary>
    Ring,

    /// <summary>A triangle pointing up (arrows; rotate by picking another shape of the icon set).</summary>
    TriangleUp,

    /// <summary>The image's <see cref="Image.Sprite"/>, tinted by its colour.</summary>
    Sprite,
}
