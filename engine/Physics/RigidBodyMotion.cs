namespace Engine.Physics;

/// <summary>How a <see cref="RigidBody"/> moves.</summary>
public enum RigidBodyMotion
{
    /// <summary>Moved by the simulation: velocity, gravity, drag and contacts with other bodies.</summary>
    Dynamic = 0,

    /// <summary>
    /// Follows its object exactly wherever code or an animation puts it; pushes nothing and is pushed by nothing,
    /// but still raises contacts, also against other kinematic bodies.
    /// </summary>
    Kinematic = 1,
}
