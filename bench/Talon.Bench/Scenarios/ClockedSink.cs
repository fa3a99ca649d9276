using System.Diagnostics;

namespace Talon.Bench.Scenarios;

/// <summary>A PulseAudio server of a scenario's own with one null sink, which plays sound out at its rate like a
/// sound card (ALSA's null device takes it as fast as it comes), reached only through its socket in the scenario's
/// folder; ended with the scenario. A scenario's children reach it with PULSE_SERVER set to <see cref="Address"/>.</summary>
internal sealed class ClockedSink : IDisposable
{
    private readonly Process _process;

    private ClockedSink(Process process, string socket)
    {
        _process = process;
        Address = "unix:" + socket;
    }

    public string Address { get; }

    public static ClockedSink? TryStart(string root)
    {
        var socket = Path.Combine(root, "pulse.sock");
        var info = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--system=false",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1", "-L", "module-null-sink sink_name=bench",
        })
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(root, "pulse-runtime");
        info.Environment["PULSE_STATE_PATH"] = Path.Combine(root, "pulse-state");
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }

        if (process == null)
        {
            return null;
        }

        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        for (var i = 0; i < 100 && !File.Exists(socket) && !process.HasExited; i++)
        {
            Thread.Sleep(50);
        }

        if (File.Exists(socket))
        {
            return new ClockedSink(process, socket);
        }

        Stop(process);
        return null;
    }

    public void Dispose() => Stop(_process);

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }

        process.Dispose();
    }
}
