namespace Engine.UI;

/// <summary>
/// Steps through a list of choices that its owner keeps (a frame-rate cap, a quality level): left and right step
/// back and on, a click or Enter steps on. The owner shows the choice in a label.
/// </summary>
public sealed class UIStepper : UISelectable
{
    /// <summary>Raised with -1 or +1 when the player steps.</summary>
    public event Action<int>? Stepped;

    protected override void OnActivated() => Stepped?.Invoke(1);

    protected internal override bool Adjust(int direction)
    {
        if (!interactable) return true;
        UIMenuSounds.Of(this)?.PlayMove();
        Stepped?.Invoke(Math.Sign(direction));
        return true;
    }
}
