/*
 * Gives access to one reflected field of any instance through two delegates that the constructor
 * builds. Fields declared on classes get compiled expressions and fields declared on structs get
 * plain reflection; Get and Set forward to whichever was chosen.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Data;

/// <summary>One authored field of a type, with accessors compiled once.</summary>
internal sealed class AuthoredField
{
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;

    public AuthoredField(FieldInfo field)
    {
        Field = field;
        Name = field.Name;
        FieldType = field.FieldType;
        var declaring = field.DeclaringType!;
        if (declaring.IsValueType)
        {
            // Struct records are set on their boxed copy; reflection does that, expressions cannot.
            _get = field.GetValue;
            _set = field.SetValue;
            return;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var member = Expression.Field(Expression.Convert(target, declaring), field);
        _get = Expression.Lambda<Func<object, object?>>(Expression.Convert(member, typeof(object)), target).Compile();
        // The compiled casts unbox and do not convert: an int field takes a boxed int, while a
        // boxed long throws InvalidCastException. Values must therefore already have the field's
        // type when they arrive here.
        _set = Expression.Lambda<Action<object, object?>>(Expression.Assign(member, Expression.Convert(value, FieldType)), target, value).Compile();
    }

    public FieldInfo Field { get; }
    public string Name { get; }
    public Type FieldType { get; }

    public object? Get(object target) => _get(target);

    public void Set(object target, object? value) => _set(target, value);
}
