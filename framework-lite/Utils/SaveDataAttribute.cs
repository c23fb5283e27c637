namespace Quarvel.Lite.Utils;

/// <summary>
/// Marks a class or struct whose values a save file may recreate by name ("$type"). Only marked types (and the
/// names listed in the framework settings' save data types) are built from save data besides the standard values,
/// strings and collections. A marked type's constructor must do nothing beyond setting its fields: a save file is
/// outside input.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class SaveDataAttribute : Attribute
{
}
