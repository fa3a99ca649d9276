using System.Runtime.InteropServices;
using System.Text;
using Talon.Engine.Services;

namespace Talon.Desktop.Devices;

/// <summary>
/// Gamepad rumble on Linux through the kernel's force feedback: the pad's event device (/dev/input/event*) that
/// can play a rumble effect, matched to the pad the window reads by its name (else the first that can). One rumble
/// effect is uploaded and then updated and played for each pulse. Without such a device (no pad, a pad without
/// motors, no permission to open it) it is simply not available; the search is repeated now and then while a pad is
/// plugged in, and a device that stops answering is let go.
/// </summary>
internal sealed unsafe class EvdevRumble : IHapticsDevice, IDisposable
{
    private const int OpenReadWrite = 2;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const ushort EventForceFeedback = 0x15;
    private const int ForceRumble = 0x50;
    private const double RescanSeconds = 3.0;

    // The kernel's ioctl numbers for event devices (64-bit layouts).
    private const ulong UploadEffect = 0x40304580;     // EVIOCSFF, struct ff_effect (48 bytes)
    private const ulong RemoveEffect = 0x40044581;     // EVIOCRMFF, int
    private const ulong ForceBits = 0x80104535;        // EVIOCGBIT(EV_FF, 16)
    private const ulong DeviceName = 0x81004506;       // EVIOCGNAME(256)

    private readonly Func<bool> _padConnected;
    private readonly Func<string?> _padName;
    private readonly Action<string> _log;
    private readonly Func<double> _now;
    private int _fd = -1;
    private short _effect = -1;
    private double _lastScan = double.NegativeInfinity;

    public EvdevRumble(Func<bool> padConnected, Func<string?> padName, Action<string> log, Func<double> now)
    {
        _padConnected = padConnected;
        _padName = padName;
        _log = log;
        _now = now;
    }

    /// <summary>Force feedback through event devices is Linux's own.</summary>
    public static bool Supported => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    public bool IsAvailable
    {
        get
        {
            if (!_padConnected())
            {
                Close();
                return false;
            }

            if (_fd < 0 && _now() - _lastScan >= RescanSeconds)
            {
                _lastScan = _now();
                Open();
            }

            return _fd >= 0;
        }
    }

    public void Pulse(float intensity, float sharpness, float seconds)
    {
        if (_fd < 0)
        {
            return;
        }

        // The heavy motor carries the strength, the light one the sharpness of the tap.
        var effect = stackalloc byte[48];
        new Span<byte>(effect, 48).Clear();
        *(ushort*)effect = ForceRumble;
        *(short*)(effect + 2) = _effect;
        *(ushort*)(effect + 10) = (ushort)Math.Clamp((int)(seconds * 1000f), 1, 1000);
        *(ushort*)(effect + 16) = (ushort)(Math.Clamp(intensity * (1f - 0.5f * sharpness), 0f, 1f) * 0xFFFF);
        *(ushort*)(effect + 18) = (ushort)(Math.Clamp(intensity * (0.5f + 0.5f * sharpness), 0f, 1f) * 0xFFFF);
        if (Ioctl(_fd, UploadEffect, effect) < 0)
        {
            Lost("the rumble effect could not be set");
            return;
        }

        _effect = *(short*)(effect + 2);
        var play = stackalloc byte[24];
        new Span<byte>(play, 24).Clear();
        *(ushort*)(play + 16) = EventForceFeedback;
        *(ushort*)(play + 18) = (ushort)_effect;
        *(int*)(play + 20) = 1;
        if (Write(_fd, play, 24) != 24)
        {
            Lost("the rumble could not be played");
        }
    }

    public void Dispose() => Close();

    private void Open()
    {
        string[] devices;
        try
        {
            devices = Directory.GetFiles("/dev/input", "event*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        Array.Sort(devices, StringComparer.Ordinal);
        var wanted = _padName();
        int first = -1;
        string? firstName = null;
        foreach (var path in devices)
        {
            var fd = OpenDevice(path, OpenReadWrite | OpenNonBlocking | OpenCloseOnExec);
            if (fd < 0)
            {
                continue;
            }

            if (!CanRumble(fd))
            {
                CloseDevice(fd);
                continue;
            }

            var name = NameOf(fd);
            if (wanted != null && string.Equals(name, wanted, StringComparison.Ordinal))
            {
                if (first >= 0)
                {
                    CloseDevice(first);
                }

                Use(fd, name);
                return;
            }

            if (first < 0)
            {
                first = fd;
                firstName = name;
            }
            else
            {
                CloseDevice(fd);
            }
        }

        if (first >= 0)
        {
            Use(first, firstName);
        }
    }

    private void Use(int fd, string? name)
    {
        _fd = fd;
        _effect = -1;
        _log($"Gamepad rumble: using '{name ?? "unnamed pad"}'.");
    }

    private void Lost(string what)
    {
        _log($"Gamepad rumble: {what} (error {Marshal.GetLastPInvokeError()}); the pad is let go.");
        Close();
    }

    private void Close()
    {
        if (_fd < 0)
        {
            return;
        }

        if (_effect >= 0)
        {
            Ioctl(_fd, RemoveEffect, (void*)(nint)_effect);
        }

        CloseDevice(_fd);
        _fd = -1;
        _effect = -1;
    }

    private static bool CanRumble(int fd)
    {
        var bits = stackalloc byte[16];
        new Span<byte>(bits, 16).Clear();
        return Ioctl(fd, ForceBits, bits) >= 0 && (bits[ForceRumble / 8] & (1 << (ForceRumble % 8))) != 0;
    }

    private static string? NameOf(int fd)
    {
        var buffer = stackalloc byte[256];
        new Span<byte>(buffer, 256).Clear();
        var length = Ioctl(fd, DeviceName, buffer);
        if (length <= 0)
        {
            return null;
        }

        var span = new ReadOnlySpan<byte>(buffer, Math.Min(length, 256));
        var end = span.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end >= 0 ? span[..end] : span);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenDevice([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseDevice(int fd);

    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int Ioctl(int fd, ulong request, void* argument);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, void* buffer, nint count);
}
