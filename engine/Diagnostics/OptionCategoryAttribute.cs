namespace Engine.Diagnostics;

/// <summary>The debug panel's group for an option; members without one go under "General".</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, Inherited = true)]
public sealed class OptionCategoryAttribute(string category) : Attribute
{
    public string Category { get; } = category;
}
