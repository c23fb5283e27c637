namespace Engine.Templates;

/// <summary>How a copy treats a value of one type.</summary>
internal enum CopyKind
{
    /// <summary>Immutable or shared: the copy holds the same value (numbers, strings, enums, plain structs, data assets).</summary>
    Keep,
    /// <summary>An object or component: remapped when it is part of the copied hierarchy.</summary>
    SceneReference,
    Array,
    List,
    Dictionary,
    /// <summary>A plain class: a new instance with its authored fields copied.</summary>
    Record,
    /// <summary>A struct holding references: its authored fields copied into a new box.</summary>
    StructRecord,
}
