namespace Engine.UI;

/// <summary>An authored call: the parameterless method named <see cref="method"/> on <see cref="target"/>.</summary>
public sealed class UIBinding
{
    /// <summary>The component whose method is called; a missing or destroyed target skips the call.</summary>
    public Component? target;

    /// <summary>Name of a public or private instance method without parameters on the target's type.</summary>
    public string method = "";
}
