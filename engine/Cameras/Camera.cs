using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A perspective view from its object's transform along +z with +y up. <see cref="fieldOfView"/> is the
/// vertical angle in degrees. The first active, enabled camera is <see cref="Main"/>; the host draws the
/// scene through it, and a <see cref="CameraBrain"/> on it moves its transform and field of view.
/// Screen positions are pixels of the running engine's display, origin lower left, y up.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;

    /// <summary>The colour the frame is cleared to, and the colour of distance fog.</summary>
    public Color4 clearColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first active, enabled camera of the running engine (in activation order), or none.</summary>
    public static Camera? Main => EngineRuntime.CurrentOrNull?.Cameras.Main;

    /// <summary>The direction the camera looks in, in world space.</summary>
    public Vector3 Forward => Transform.Forward;

    /// <summary>Width over height of the running engine's display.</summary>
    public static float Aspect
    {
        get
        {
            var display = EngineRuntime.Current.Display;
            return display.Width / (float)display.Height;
        }
    }

    /// <summary>
    /// The screen position of <paramref name="world"/> in pixels, with z its distance in front of the camera
    /// along its forward axis (negative behind it, where x and y are mirrored as a projection does).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var display = EngineRuntime.Current.Display;
        Vector3 c = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float aspect = display.Width / (float)display.Height;
        float depth = MathF.Abs(c.Z) < 1e-6f ? MathF.CopySign(1e-6f, c.Z) : c.Z;
        float nx = c.X / (depth * tan * aspect);
        float ny = c.Y / (depth * tan);
        return new Vector3((nx * 0.5f + 0.5f) * display.Width, (ny * 0.5f + 0.5f) * display.Height, c.Z);
    }

    /// <summary>The ray from the camera's position through the screen point <paramref name="screen"/> (pixels); its direction has unit length.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var display = EngineRuntime.Current.Display;
        float tan = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float aspect = display.Width / (float)display.Height;
        float nx = screen.X / display.Width * 2f - 1f;
        float ny = screen.Y / display.Height * 2f - 1f;
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, direction);
    }

    protected internal override void OnActivate() => EngineRuntime.Current.Cameras.Add(this);

    protected internal override void OnDeactivate() => EngineRuntime.Current.Cameras.Remove(this);
}
