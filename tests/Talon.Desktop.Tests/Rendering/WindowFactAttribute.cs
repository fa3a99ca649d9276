namespace Talon.Desktop.Tests.Rendering;

/// <summary>A test that needs a real X display: skipped when DISPLAY is not set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is empty); run under xvfb-run.";
        }
    }
}
