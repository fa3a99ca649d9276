namespace Talon.Engine.Services;

/// <summary>Hands a checked web address to the system's browser.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens <paramref name="url"/>; false with a reason when it could not be started.</summary>
    bool Launch(Uri url, out string? problem);
}
