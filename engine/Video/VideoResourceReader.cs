using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Data;

namespace Engine.Video;

/// <summary>Lets "resource:Path" and <see cref="Resources.Load{T}"/> find a GIF under resources/ as a <see cref="VideoClip"/>.</summary>
internal static class VideoResourceReader
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own resource file types before anything can load one.")]
    internal static void Register() => Resources.RegisterFileReader(static path => VideoClip.FromFile(path), ".gif");
}
