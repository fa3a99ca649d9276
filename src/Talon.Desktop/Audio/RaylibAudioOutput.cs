using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Talon.Engine.Audio;
using Talon.Engine.Core;

namespace Talon.Desktop.Audio;

/// <summary>Sends the engine's mix to Raylib's sound device through one stream of stereo float frames at the device's
/// own rate and format, so the device takes it as it is (no conversion or resampling on the audio thread). The mix is
/// made on the game's frames into a queue (exactly as a run without a device makes it) and handed to the stream's
/// two halves as they are played out. With no device the mixer is told, says so once, and runs silently; so it is
/// with a device that takes sound faster than any sound card plays it (a null device), which is closed: its thread
/// would spin a core for sound no one hears.</summary>
internal sealed class RaylibAudioOutput : IFrameSystem, IDisposable, IBlockDevice
{
    /// <summary>Frames in each half of the stream's buffer: about 43 ms, so the whole buffer rides over a slow frame.</summary>
    private const int Chunk = 2048;

    /// <summary>The rate miniaudio opens a device at when it may choose, and the mix's.</summary>
    private const int DeviceRate = AudioClip.DefaultSampleRate;

    // Frames the device has asked for, counted on its thread (there is one device and one output).
    private static long s_framesTaken;

    private readonly AudioMixer _mixer;
    private readonly DeviceClock _clock = new();
    private readonly Stopwatch _sinceOpen = new();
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
        if (!_open)
        {
            return;
        }

        _clock.Update(Interlocked.Read(ref s_framesTaken), _sinceOpen.Elapsed.TotalSeconds);
        if (_clock.Unclocked)
        {
            Close();
            _mixer.ReportSilent(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the sound device takes {_clock.LastRate / 1e6:0.#} million frames a second, faster than any sound card plays: a null device, now closed"));
            return;
        }

        _feeder.Feed(this, (int)(host.Time.UnscaledDeltaTime * DeviceRate));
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

    public void Dispose() => Close();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void CountFrames(void* buffer, uint frames) => Interlocked.Add(ref s_framesTaken, frames);

    private unsafe void Close()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Raylib.DetachAudioMixedProcessor(&CountFrames);
        if (ReferenceEquals(_mixer.Output, _queue))
        {
            _mixer.Output = null;
        }

        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    private unsafe void Open()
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
        Interlocked.Exchange(ref s_framesTaken, 0);
        Raylib.AttachAudioMixedProcessor(&CountFrames);
        _sinceOpen.Restart();
        _mixer.OutputRate = DeviceRate;
        _mixer.Output = _queue;
        _open = true;
    }
}
