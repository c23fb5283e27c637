namespace Engine.Data;

/// <summary>
/// Marks a non-public field as authored: the loader sets it from the file and instantiation copies it.
/// Public fields are authored without the mark; mark a public field <see cref="NotAuthoredAttribute"/> to exclude it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}

/// <summary>Excludes a public field from loading and copying (runtime state that happens to be public).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute
{
}
