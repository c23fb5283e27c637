using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Data;

namespace Engine.Audio;

/// <summary>Lets "resource:Path" and <see cref="Resources.Load{T}"/> find a .wav or .ogg file under resources/ as an <see cref="AudioClip"/>.</summary>
internal static class AudioResourceReader
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own resource file types before anything can load one.")]
    internal static void Register() => Resources.RegisterFileReader(static path => AudioClip.FromFile(path), ".wav", ".ogg");
}
