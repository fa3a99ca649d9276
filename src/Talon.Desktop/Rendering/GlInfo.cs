using System.Runtime.InteropServices;

namespace Talon.Desktop.Rendering;

/// <summary>Names the OpenGL renderer of the current context (for the log), asked of the system's GL library.</summary>
internal static unsafe class GlInfo
{
    private const uint Vendor = 0x1F00;
    private const uint Renderer = 0x1F01;
    private const uint Version = 0x1F02;

    /// <summary>"renderer (vendor), OpenGL version", or "unknown" when the GL library cannot be asked. Call with the
    /// window's context current.</summary>
    public static string Describe()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
        {
            return "unknown";
        }

        var getString = (delegate* unmanaged<uint, byte*>)export;
        string? Ask(uint name) => Marshal.PtrToStringUTF8((nint)getString(name));
        var renderer = Ask(Renderer);
        return renderer == null ? "unknown" : $"{renderer} ({Ask(Vendor)}), OpenGL {Ask(Version)}";
    }
}
