using Raylib_cs;
using Talon.Engine.Audio;
using Talon.Engine.Core;

namespace Talon.Desktop.Audio;

/// <summary>Sends the engine's mix to Raylib's sound device through one stream of stereo float frames at the device's
/// own rate and format, so the device takes it as it is (no conversion or resampling on the audio thread). The mix is
/// made on the game's frames into a queue (exactly as a run without a device makes it) and handed to the stream's
/// two halves as they are played out. With no device the mixer is told, says so once, and runs silently.</summary>
internal sealed class RaylibAudioOutput : IFrameSystem, IDisposable, IBlockDevice
{
    /// <summary>Frames in each half of the stream's buffer: about 43 ms, so the whole buffer rides over a slow frame.</summary>
    private const int Chunk = 2048;

    /// <summary>The rate miniaudio opens a device at when it may choose, and the mix's.</summary>
    private const int DeviceRate = AudioClip.DefaultSampleRate;

    private readonly AudioMixer _mixer;
    private readonly MixQueue _queue = new(DeviceRate / 2);
    private readonly DeviceFeeder _feeder;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioMixer mixer)
    {
        _mixer = mixer;
        _feeder = new DeviceFeeder(_queue, Chunk);
    }

    /// <summary>True once the sound device is open and takes the mix.</summary>
    public bool IsOpen => _open;

    /// <summary>Blocks handed to the device so far.</summary>
    public long BlocksFed => _feeder.BlocksFed;

    /// <summary>Receives a copy of every block handed to the device (a test's ear), or null.</summary>
    public IMixTap? DeviceTap { get; set; }

    /// <inheritdoc />
    public bool HasRoom => Raylib.IsAudioStreamProcessed(_stream);

    /// <summary>Installs the mixer and opens the sound device; returns the output (to dispose on close).</summary>
    public static RaylibAudioOutput Install(GameHost host)
    {
        var mixer = AudioSystem.Install(host);
        var output = new RaylibAudioOutput(mixer);
        output.Open();
        host.AddSystem(FramePhase.EndOfFrame, output);
        return output;
    }

    public void Run(GameHost host, FramePhase phase)
    {
        if (_open)
        {
            _feeder.Feed(this, (int)(host.Time.UnscaledDeltaTime * DeviceRate));
        }
    }

    /// <inheritdoc />
    public unsafe void Submit(ReadOnlySpan<float> block)
    {
        fixed (float* p = block)
        {
            Raylib.UpdateAudioStream(_stream, p, block.Length / 2);
        }

        DeviceTap?.Write(block, DeviceRate);
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        if (ReferenceEquals(_mixer.Output, _queue))
        {
            _mixer.Output = null;
        }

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
        _mixer.Output = _queue;
        _open = true;
    }
}
