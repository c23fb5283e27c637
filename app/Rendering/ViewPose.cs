using System.Numerics;
using Engine;

namespace Convoy.App.Rendering;

/// <summary>Where the scene is seen from this frame, in engine space.</summary>
internal readonly record struct ViewPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, Color4 ClearColor)
{
    /// <summary>The view used while no camera is active: from behind and above the origin, looking ahead.</summary>
    public static readonly ViewPose Fallback = new(new Vector3(0f, 8f, -14f), Rotations.FromEuler(25f, 0f, 0f), 60f, 0.1f, 500f, new Color4(0.19f, 0.3f, 0.47f));

    public static ViewPose Of(Engine.Cameras.Camera camera) => new(
        camera.Transform.Position, camera.Transform.Rotation, camera.fieldOfView, camera.nearClip, camera.farClip, camera.clearColor);
}
