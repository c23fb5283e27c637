using System.Reflection;

namespace Engine.Diagnostics;

/// <summary>One member of a registered options object as the debug panel shows it.</summary>
public sealed class DebugOption
{
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    internal DebugOption(object owner, PropertyInfo property, string category, int priority, int order)
    {
        Owner = owner;
        _property = property;
        Name = property.Name;
        Category = category;
        SortPriority = priority;
        Order = order;
        Kind = DebugOptionKind.Value;
        ValueType = property.PropertyType;
        CanWrite = property.SetMethod is { IsPublic: true };
    }

    internal DebugOption(object owner, MethodInfo method, string category, int priority, int order)
    {
        Owner = owner;
        _method = method;
        Name = method.Name;
        Category = category;
        SortPriority = priority;
        Order = order;
        Kind = DebugOptionKind.Action;
        ValueType = typeof(void);
    }

    /// <summary>The registered object the member belongs to.</summary>
    public object Owner { get; }

    public string Name { get; }
    public string Category { get; }
    public int SortPriority { get; }
    public DebugOptionKind Kind { get; }

    /// <summary>The property's type; <c>void</c> for an action.</summary>
    public Type ValueType { get; }

    /// <summary>True for a property with a public setter.</summary>
    public bool CanWrite { get; }

    internal int Order { get; }

    /// <summary>The property's current value. Throws <see cref="InvalidOperationException"/> for an action; the getter's own exception is unwrapped.</summary>
    public object? GetValue()
    {
        if (_property is null) throw new InvalidOperationException($"{Name} is an action, not a value.");
        try
        {
            return _property.GetValue(Owner);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>Sets the property. Throws <see cref="InvalidOperationException"/> when it is read-only or an action, <see cref="ArgumentException"/> for a value of the wrong type.</summary>
    public void SetValue(object? value)
    {
        if (_property is null || !CanWrite) throw new InvalidOperationException($"{Name} cannot be set.");
        try
        {
            _property.SetValue(Owner, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>Runs the action. An exception it throws is logged as an error, so a faulty button cannot end the frame. Returns false when it threw.</summary>
    public bool Invoke()
    {
        if (_method is null) throw new InvalidOperationException($"{Name} is a value, not an action.");
        try
        {
            _method.Invoke(Owner, null);
            return true;
        }
        catch (TargetInvocationException e)
        {
            Log.Error(e.InnerException ?? e);
            return false;
        }
    }

    public override string ToString() => $"{Category}/{Name}";
}
