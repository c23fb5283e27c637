namespace Engine.Animation;

public enum AnimationConditionMode
{
    /// <summary>A trigger is set or a bool is true.</summary>
    If = 0,
    /// <summary>A bool is false.</summary>
    IfNot = 1,
    /// <summary>A float is above the threshold.</summary>
    Greater = 2,
    /// <summary>A float is below the threshold.</summary>
    Less = 3,
}
