namespace Talon.Engine.Audio;

/// <summary>A sound as mono PCM samples from -1 to 1, at its own sample rate.</summary>
public sealed class AudioClip
{
    /// <summary>The rate the mix is made at and the game's cues are made at, in samples per second: the one sound
    /// devices open at when they may choose, so neither the mixer nor the device converts them.</summary>
    public const int DefaultSampleRate = 48000;

    /// <summary>Wraps samples as a clip. The array is kept, not copied.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        // The mixer reads each clip at its own rate; long, soft beds (the music) are kept at a lower one.
        if (sampleRate < 8000 || sampleRate > 96000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Clips are made at 8 to 96 kHz.");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name (for the log).</summary>
    public string Name { get; }

    /// <summary>The samples.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <inheritdoc />
    public override string ToString() => Name;
}
