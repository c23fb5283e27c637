namespace Engine.Settings;

/// <summary>A setting with a list of choices, stepped through whatever their type (what a settings screen's stepper needs).</summary>
public interface IChoiceSetting
{
    /// <summary>Moves to the next (or, with a negative <paramref name="steps"/>, an earlier) choice, wrapping around.</summary>
    void Cycle(int steps);
}
