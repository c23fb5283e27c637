namespace Engine.Diagnostics;

/// <summary>An option's place within its category: lower priorities come first, ties keep declaration order. 0 by default.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, Inherited = true)]
public sealed class OptionSortAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}
