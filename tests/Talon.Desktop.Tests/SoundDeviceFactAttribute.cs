namespace Talon.Desktop.Tests;

/// <summary>A test that needs a sound device to open; skipped (not passed) without one. With no sound card a null ALSA
/// device will do (<c>pcm.!default { type null }</c> in ~/.asoundrc), which CI sets up.</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (!MayOpen())
        {
            Skip = "needs a sound device (a null ALSA device will do: pcm.!default { type null } in ~/.asoundrc)";
        }
    }

    private static bool MayOpen()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if ((home != null && File.Exists(Path.Combine(home, ".asoundrc"))) || File.Exists("/etc/asound.conf"))
        {
            return true;
        }

        try
        {
            return !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
