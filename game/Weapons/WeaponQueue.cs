/// <summary>Marks the weapon queue's root object; it carries no data or behaviour of its own.</summary>
public sealed class WeaponQueue : Behaviour
{
}
