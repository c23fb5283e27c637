using Engine.Cameras;

/// <summary>A billboard: keeps its object parallel to the view plane of the main camera.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void OnUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        Transform.Rotation = Rotations.LookRotation(camera.Transform.Forward, Vector3.UnitY);
    }
}
