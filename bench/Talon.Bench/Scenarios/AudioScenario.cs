using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Talon.Desktop.Audio;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Game.Autopilot;
using Talon.Game.Scenes;

namespace Talon.Bench.Scenarios;

/// <summary>
/// What the sound costs the machine: the busiest level ("King of the Sky") played by the autopilot at the pace of a
/// real game (a frame every 1/60 s of real time, no window) with the game's own mixer feeding the sound device, the
/// CPU time of each of the process's threads taken from /proc/self/task/*/stat over 20 s after 5 s of warming up.
/// The device's threads (those the sound library starts when the device opens, the one that runs the device callback
/// among them) give <c>audio.core_percent</c>; the same run with no sound device at all (the voices only move on)
/// shows what the mixing costs the game's own thread. The sound goes to a PulseAudio null sink of the scenario's own
/// when pulseaudio is installed: it plays sound out on a clock as a sound card does, where ALSA's null device takes
/// it as fast as it is written (and the game closes it for that).
/// </summary>
public sealed class AudioScenario : IScenario
{
    private const double WarmSeconds = 5;
    private const double MeasureSeconds = 20;

    /// <summary>The command line word that makes this program one run of this scenario.</summary>
    public const string ChildCommand = "audio-child";

    /// <inheritdoc />
    public string Name => "audio";

    /// <inheritdoc />
    public string Description => "the sound device's threads' share of a core while the game's mixer plays the busiest level, against a run with no device";

    /// <inheritdoc />
    public void Run(BenchReport report)
    {
        var root = Path.Combine(Path.GetTempPath(), "talon-bench-audio-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        using var server = ClockedSink.TryStart(root);
        var device = server != null
            ? "a PulseAudio null sink of its own (played out on a clock, as a sound card is)"
            : "the default device";
        try
        {
            var playing = RunChild("playing", root, server?.Address);
            var silent = RunChild("silent", root, server?.Address);
            if (playing["device_open"] != 1)
            {
                throw new InvalidOperationException("The sound device did not open, or did not stay open: with no sound card install pulseaudio (the game closes ALSA's null device, which takes sound faster than any card plays it).");
            }

            double Percent(Dictionary<string, double> run, string ticks) => run[ticks] / (run["seconds"] * run["clk_tck"]) * 100.0;
            var threads = (int)playing["audio_threads"];
            report.Add(Name, "core_percent", Math.Round(Percent(playing, "audio_ticks"), 2), "% of a core",
                $"{threads} device thread{(threads == 1 ? "" : "s")} over {playing["seconds"]:0} s of the busiest level, {playing["voices_mean"]:0.0} voices on average (at most {playing["voices_max"]:0}), " +
                $"{playing["blocks"]:0} blocks of 2048 frames fed, loudest sample {playing["peak"]:0.00}; through {device}");
            report.Add(Name, "mix_core_percent", Math.Round(Percent(playing, "main_ticks") - Percent(silent, "main_ticks"), 2), "% of a core",
                $"the game's thread with the mixer making the sound ({Percent(playing, "main_ticks"):0.0} %) against the same run with no device ({Percent(silent, "main_ticks"):0.0} %)");
            report.Add(Name, "bytes_per_frame_vs_silent", Math.Round(playing["bytes_per_frame"] - silent["bytes_per_frame"], 2), "B",
                $"what making the mix for the device adds on the game's thread: {playing["bytes_per_frame"]:0.##} B a frame with it, {silent["bytes_per_frame"]:0.##} B with no device");
            report.Add(Name, "process_core_percent_vs_silent", Math.Round(Percent(playing, "process_ticks") - Percent(silent, "process_ticks"), 2), "% of a core",
                $"the whole process: {Percent(playing, "process_ticks"):0.0} % with sound, {Percent(silent, "process_ticks"):0.0} % without");
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One run of the scenario in a process of its own ("playing" with the sound device, "silent" with none),
    /// writing its figures as name=value lines to a file in <paramref name="root"/>.</summary>
    public static int Child(string what, string root)
    {
        var figures = new Dictionary<string, double>();
        Talon.Game.Music.MusicScore.Get();
        var before = Threads();
        using var host = AutoplayRunner.CreateHost(LevelScenario.Mode, LevelScenario.Level, Path.Combine(root, what), seed: 1);
        var mixer = AudioSystem.Install(host);
        using var output = what == "playing" ? RaylibAudioOutput.Install(host) : null;
        var peak = new PeakMeter();
        if (output != null)
        {
            output.DeviceTap = peak;
        }

        // The threads the sound library started as the device opened (the runtime's own are named ".NET ...").
        var audio = new List<int>();
        foreach (var (tid, name) in Threads())
        {
            if (!before.ContainsKey(tid) && !name.StartsWith(".NET", StringComparison.Ordinal))
            {
                audio.Add(tid);
            }
        }

        AutoPilot.Install(host);
        host.Start(GameScenes.GamePlay);
        var main = MainThread();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frame = 0L;
        Dictionary<int, long>? start = null;
        var startSeconds = 0.0;
        var voices = 0L;
        var voiceFrames = 0L;
        var voicesMax = 0;
        var allocated = 0L;
        while (true)
        {
            var now = clock.Elapsed.TotalSeconds;
            host.RunFrame((float)(now - last));
            last = now;
            frame++;
            if (start == null && now >= WarmSeconds)
            {
                start = Ticks();
                startSeconds = now;
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (start != null)
            {
                voices += mixer.ActiveVoiceCount;
                voicesMax = Math.Max(voicesMax, mixer.ActiveVoiceCount);
                voiceFrames++;
                if (now - startSeconds >= MeasureSeconds)
                {
                    break;
                }
            }

            // Paced like a real game's frames, so the device is fed as it plays.
            var wait = (frame / 60.0) - clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var end = Ticks();
        var seconds = clock.Elapsed.TotalSeconds - startSeconds;
        long Delta(int tid) => end.GetValueOrDefault(tid) - start.GetValueOrDefault(tid);
        var audioTicks = 0L;
        foreach (var tid in audio)
        {
            audioTicks += Delta(tid);
        }

        var processTicks = 0L;
        foreach (var tid in end.Keys)
        {
            processTicks += Delta(tid);
        }

        figures["seconds"] = seconds;
        figures["clk_tck"] = ClockTicksPerSecond();
        figures["device_open"] = output?.IsOpen == true ? 1 : 0;
        figures["audio_threads"] = audio.Count;
        figures["audio_ticks"] = audioTicks;
        figures["main_ticks"] = Delta(main);
        figures["process_ticks"] = processTicks;
        figures["blocks"] = output?.BlocksFed ?? 0;
        figures["peak"] = peak.Peak;
        figures["voices_mean"] = voiceFrames == 0 ? 0 : voices / (double)voiceFrames;
        figures["voices_max"] = voicesMax;
        figures["bytes_per_frame"] = voiceFrames == 0 ? 0 : allocated / (double)voiceFrames;
        File.WriteAllLines(Path.Combine(root, what + ".txt"), figures.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Key}={f.Value:R}")));
        return 0;
    }

    private static Dictionary<string, double> RunChild(string what, string root, string? soundServer)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        if (soundServer != null)
        {
            info.Environment["PULSE_SERVER"] = soundServer;
        }

        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(AudioScenario).Assembly.Location);
        }

        info.ArgumentList.Add(ChildCommand);
        info.ArgumentList.Add(what);
        info.ArgumentList.Add(root);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The game's process did not start.");
        process.WaitForExit();
        var file = Path.Combine(root, what + ".txt");
        if (process.ExitCode != 0 || !File.Exists(file))
        {
            throw new InvalidOperationException($"The audio run '{what}' ended with {process.ExitCode}.");
        }

        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(file))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            figures[line[..eq]] = double.Parse(line[(eq + 1)..], CultureInfo.InvariantCulture);
        }

        return figures;
    }

    // Every thread of this process with its name.
    private static Dictionary<int, string> Threads()
    {
        var threads = new Dictionary<int, string>();
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            if (int.TryParse(Path.GetFileName(dir), out var tid))
            {
                try
                {
                    threads[tid] = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                }
                catch (IOException)
                {
                }
            }
        }

        return threads;
    }

    // User and system CPU time of every thread, in clock ticks.
    private static Dictionary<int, long> Ticks()
    {
        var ticks = new Dictionary<int, long>();
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var tid))
            {
                continue;
            }

            try
            {
                // After the name in brackets: state, then fields 4 to 13, then utime and stime.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks[tid] = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
            }
        }

        return ticks;
    }

    private static int MainThread()
    {
        // /proc/thread-self links to <pid>/task/<tid> of the calling thread.
        var target = new DirectoryInfo("/proc/thread-self").LinkTarget ?? throw new InvalidOperationException("No /proc/thread-self.");
        return int.Parse(Path.GetFileName(target), CultureInfo.InvariantCulture);
    }

    private static double ClockTicksPerSecond()
    {
        const int clockTicks = 2; // _SC_CLK_TCK
        var ticks = SysConf(clockTicks);
        return ticks > 0 ? ticks : 100;
    }

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    private sealed class PeakMeter : IMixTap
    {
        public float Peak { get; private set; }

        public void Write(ReadOnlySpan<float> stereo, int rate)
        {
            foreach (var x in stereo)
            {
                Peak = MathF.Max(Peak, MathF.Abs(x));
            }
        }
    }
}
