using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.UI;
using Talon.Game.Progress;

namespace Talon.Game.FrontEnd;

/// <summary>The settings panel: the volume slider and the quality buttons with their markers.</summary>
public class SettingScript : Component
{
    /// <summary>The volume slider (0 to 1, the listener volume).</summary>
    public Slider? audioSlider;

    /// <summary>One marker per quality button; level L's marker is entry L − 1.</summary>
    public GameObject[] outlinesQuality = [];

    private int i;

    /// <summary>The quality level last read from the store.</summary>
    public int CurrentLevel => i;

    /// <inheritdoc />
    protected override void Start()
    {
        var mixer = Host.GetService<AudioMixer>();
        var volume = ProgressRules.VolumeAtSceneStart(Prefs, mixer?.ListenerVolume ?? 1f);
        if (audioSlider != null)
        {
            audioSlider.Value = volume;
        }

        if (Prefs.GetInt(PrefKeys.FirstTimeQuality) != 0)
        {
            Apply(Prefs.GetInt(PrefKeys.Quality));
        }
        else
        {
            Prefs.SetInt(PrefKeys.FirstTimeQuality, 1);
            Prefs.SetInt(PrefKeys.Quality, 2);
        }

        i = Prefs.GetInt(PrefKeys.Quality);
    }

    /// <summary>The volume slider's handler.</summary>
    public void ChangeSound(float vol)
    {
        var mixer = Host.GetService<AudioMixer>();
        if (mixer == null)
        {
            Prefs.SetFloat(PrefKeys.Sound, vol);
            return;
        }

        mixer.ListenerVolume = vol;
        Prefs.SetFloat(PrefKeys.Sound, mixer.ListenerVolume);
    }

    /// <summary>A quality button: applies and stores level <paramref name="index"/> and moves the marker.</summary>
    public void SetQuality(int index)
    {
        // The player's pick: the first start's measurement of the machine never overrides it.
        if (Host.GetService<Settings.GameSettings>() is { } settings)
        {
            settings.QualityChosen = true;
        }

        Apply(index);
        Prefs.SetInt(PrefKeys.Quality, index);
        i = Prefs.GetInt(PrefKeys.Quality);
        Outline();
    }

    /// <summary>Shows the marker of the current level only.</summary>
    public void Outline()
    {
        foreach (var marker in outlinesQuality)
        {
            marker.SetActive(false);
        }

        if (i >= 1 && i <= outlinesQuality.Length)
        {
            outlinesQuality[i - 1].SetActive(true);
        }
    }

    // The renderer reads its own levels; the platform's list follows along for anything listening to it.
    private void Apply(int level)
    {
        Engine.Rendering.QualitySettings.Of(Host).Index = level;
        Host.GetService<QualitySettings>()?.SetLevel(level);
    }
}
