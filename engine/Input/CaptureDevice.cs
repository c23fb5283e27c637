namespace Engine;

/// <summary>Which device's next press <see cref="InputActions.BeginCapture"/> waits for.</summary>
public enum CaptureDevice : byte
{
    None,
    Keyboard,
    Gamepad,
}
