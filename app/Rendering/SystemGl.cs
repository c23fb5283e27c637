using System.Runtime.InteropServices;

namespace Convoy.App.Rendering;

/// <summary>
/// The system GL library, for the few texture settings raylib does not expose. It is opened once, on first use, from
/// the name that exports the GL 1.1 entry points on each desktop (glvnd's dispatcher on Linux). Call the entry points
/// only on the thread that owns the window's GL context.
/// </summary>
internal static class SystemGl
{
    private static nint[]? s_libraries;

    /// <summary>
    /// Finds every entry point in <paramref name="names"/>, in order, into <paramref name="addresses"/>. When the library
    /// or any of them is missing, says so once in the log followed by <paramref name="fallback"/> (what the caller does
    /// instead) and returns false.
    /// </summary>
    public static bool TryResolve(ReadOnlySpan<string> names, Span<nint> addresses, string fallback)
    {
        nint[] libraries = s_libraries ??= Open();
        if (libraries.Length == 0)
        {
            Engine.Log.Info($"The system GL library could not be opened; {fallback}.");
            return false;
        }
        foreach (nint library in libraries)
        {
            if (TryExports(library, names, addresses)) return true;
        }
        Engine.Log.Info($"The system GL library lacks a texture entry point; {fallback}.");
        return false;
    }

    private static bool TryExports(nint library, ReadOnlySpan<string> names, Span<nint> addresses)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (!NativeLibrary.TryGetExport(library, names[i], out addresses[i])) return false;
        }
        return true;
    }

    private static nint[] Open()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        var libraries = new List<nint>(names.Length);
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out nint library)) libraries.Add(library);
        }
        return [.. libraries];
    }
}
