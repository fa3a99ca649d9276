using Raylib_cs;
using Talon.Engine.Audio;
using Talon.Engine.Core;

namespace Talon.Desktop.Audio;

/// <summary>Sends the engine's mix to Raylib's sound device through one stream of stereo float frames at the device's
/// own rate and format, so the device takes it as it is (no conversion or resampling on the audio thread), refilled at
/// the end of each frame as the device uses it up. With no device the mixer is told, says so once, and runs silently.</summary>
internal sealed class RaylibAudioOutput : IFrameSystem, IDisposable
{
    /// <summary>Frames per refill: about 43 ms, enough to ride over a slow frame.</summary>
    private const int Chunk = 2048;

    /// <summary>The rate miniaudio opens a device at when it may choose, and the mix's.</summary>
    private const int DeviceRate = 48000;

    private readonly AudioMixer _mixer;
    private readonly float[] _buffer = new float[Chunk * 2];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioMixer mixer) => _mixer = mixer;

    /// <summary>Installs the mixer and opens the sound device; returns the output (to dispose on close).</summary>
    public static RaylibAudioOutput Install(GameHost host)
    {
        var mixer = AudioSystem.Install(host);
        var output = new RaylibAudioOutput(mixer);
        output.Open();
        host.AddSystem(FramePhase.EndOfFrame, output);
        return output;
    }

    public unsafe void Run(GameHost host, FramePhase phase)
    {
        if (!_open)
        {
            return;
        }

        // At most a few refills per frame, so a long stall never spins here.
        for (var i = 0; i < 4 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_buffer);
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, Chunk);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        _mixer.HasDevice = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    private void Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _mixer.ReportSilent("the audio device did not start");
            return;
        }

        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        _stream = Raylib.LoadAudioStream(DeviceRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            _mixer.ReportSilent("no float stream could be opened");
            return;
        }

        Raylib.PlayAudioStream(_stream);
        _mixer.OutputRate = DeviceRate;
        _open = true;
        _mixer.HasDevice = true;
    }
}
