using System.Numerics;
using Engine;

namespace Convoy.App.Bench;

/// <summary>Turns its object about y at a steady rate, so the benchmark's meshes move as a game's do.</summary>
internal sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * GameTime.DeltaTime * Rotations.Deg2Rad);
}
