using System.Runtime.InteropServices;

namespace Gulpmoor.Desktop;

/// <summary>The machine as a bug report describes it: system, runtime, processors and the OpenGL driver.</summary>
public static unsafe class SystemInfo
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>Lines of "name: value"; the OpenGL lines need the window's context to be current (the main thread).</summary>
    public static List<string> Describe(int width, int height)
    {
        var lines = new List<string>
        {
            $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})",
            $"runtime: .NET {Environment.Version} ({RuntimeInformation.RuntimeIdentifier})",
            $"processors: {Environment.ProcessorCount}",
            $"window: {width}x{height}",
        };
        var gl = GetString();
        if (gl is null) lines.Add("OpenGL: unknown (the driver's library could not be asked)");
        else
        {
            lines.Add($"OpenGL vendor: {gl(GlVendor)}");
            lines.Add($"OpenGL renderer: {gl(GlRenderer)}");
            lines.Add($"OpenGL version: {gl(GlVersion)}");
        }
        return lines;
    }

    /// <summary>The OpenGL renderer's name, or null when the driver's library cannot be asked (needs the window's context).</summary>
    public static string? Renderer() => GetString() is { } gl ? gl(GlRenderer) : null;

    // glGetString from the system's OpenGL library, which the window's context already uses.
    private static Func<uint, string>? GetString()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var call = (delegate* unmanaged<uint, byte*>)fn;
            return what =>
            {
                var p = call(what);
                return p is null ? "unknown" : Marshal.PtrToStringUTF8((nint)p) ?? "unknown";
            };
        }
        return null;
    }
}
