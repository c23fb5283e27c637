namespace Engine.Diagnostics;

/// <summary>What the debug panel shows for an option.</summary>
public enum DebugOptionKind
{
    /// <summary>A property: its value, editable when it has a public setter of a type the panel can edit.</summary>
    Value,

    /// <summary>A method without arguments: a button that calls it.</summary>
    Action,
}
