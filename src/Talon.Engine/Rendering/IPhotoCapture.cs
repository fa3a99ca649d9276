namespace Talon.Engine.Rendering;

/// <summary>
/// What the game asks of the renderer in photo mode: draw the 3D picture through a filter, and write the next
/// finished picture (filtered, without the interface over it) to a PNG file. The desktop renderer provides one as a
/// host service; without a window there is none.
/// </summary>
public interface IPhotoCapture
{
    /// <summary>While true the 3D picture goes through the photo pass with <see cref="Filter"/>.</summary>
    bool Enabled { get; set; }

    /// <summary>The look laid over the 3D picture while <see cref="Enabled"/>.</summary>
    PhotoFilter Filter { get; set; }

    /// <summary>Writes the 3D picture of the next drawn frame to <paramref name="path"/> (a PNG); the returned shot
    /// reports how that went once it is done. The folder must exist; an existing file is replaced.</summary>
    PhotoShot Shoot(string path);
}
