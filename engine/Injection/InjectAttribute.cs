namespace Engine.Injection;

/// <summary>Marks a method (by convention named <c>Construct</c>, any parameters) that the scene's container calls with services before the scene's first frame.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
}
