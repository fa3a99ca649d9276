namespace Talon.Desktop.Tests;

/// <summary>A test that needs an X display; skipped (not passed) without one. CI runs these under xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs an X display (run under xvfb-run)";
        }
    }
}
