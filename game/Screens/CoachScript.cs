/// <summary>What the first-time coach says and when: its four lines, how long each stays, and the hand's drag.</summary>
public sealed class CoachScript : DataAsset
{
    /// <summary>The level number the coach teaches on.</summary>
    public int level = 1;

    /// <summary>The stored preference that says the coach was seen (or skipped): 1 once it was.</summary>
    public string seenKey = "coach.seen";

    public string dragText = "drag to aim";
    public string labelText = "the label tells what the hit does";
    public string releaseText = "release to fire";
    public string shootBackText = "they shoot back";

    /// <summary>
    /// The aim's two lines for a player on keys or a gamepad, with the controls they have bound (see
    /// <see cref="PromptText"/>); empty keeps the pointer's lines for every device.
    /// </summary>
    public string controlsDragText = "{Aim} to aim";
    public string controlsReleaseText = "{Fire} to fire";

    /// <summary>Seconds a line takes to appear or go.</summary>
    public float fadeSeconds = 0.25f;

    /// <summary>Seconds the label's line stays once the aim's label is up.</summary>
    public float labelSeconds = 2.5f;

    /// <summary>Seconds into an aim before "release to fire", when the aim has not come to a tyre.</summary>
    public float releaseAfterSeconds = 1.5f;

    /// <summary>Seconds the enemies' line stays.</summary>
    public float shootBackSeconds = 2.5f;

    /// <summary>The hand's drag, in reference pixels from the canvas's centre: from, to, and the seconds it takes.</summary>
    public Vector2 handFrom = new(-40f, -560f);
    public Vector2 handTo = new(90f, -540f);
    public float handSeconds = 1.3f;
}
