using Newtonsoft.Json;

namespace Quarvel.Lite.Utils;

/// <summary>A "$type" in save data names a type that may not be built from a save, or a value to store holds one.</summary>
public sealed class SaveTypeRefusedException : JsonSerializationException
{
    public SaveTypeRefusedException(string typeName)
        : base("The type '" + typeName + "' is not save data: mark it [SaveData] or list it in the framework settings' save data types.")
    {
        TypeName = typeName;
    }

    /// <summary>The type's name as written or read, with its assembly.</summary>
    public string TypeName { get; }
}
