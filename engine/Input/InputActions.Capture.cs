namespace Engine;

public sealed partial class InputActions
{
    private CaptureDevice _capture;
    private CaptureResult _captureResult;
    private InputBinding _captured;

    /// <summary>A capture is waiting for its press.</summary>
    public bool IsCapturing => _capture != CaptureDevice.None;

    /// <summary>
    /// Waits for the next press of <paramref name="device"/> from the next frame's events on: a key, or a gamepad
    /// button, stick direction or trigger. That press belongs to the capture (no action, menu or shortcut hears it), and
    /// so does Escape, which cancels it (for a gamepad also its Back button). Read the outcome with <see cref="TakeCapture"/>.
    /// </summary>
    public void BeginCapture(CaptureDevice device)
    {
        if (device == CaptureDevice.None) throw new ArgumentOutOfRangeException(nameof(device), device, "Capture a keyboard or a gamepad control.");
        _capture = device;
        _captureResult = CaptureResult.Waiting;
    }

    /// <summary>Stops a capture without an outcome.</summary>
    public void CancelCapture()
    {
        _capture = CaptureDevice.None;
        _captureResult = CaptureResult.Waiting;
    }

    /// <summary>The capture's outcome, handed over once: after it returns Captured or Cancelled, it returns Waiting.</summary>
    public CaptureResult TakeCapture(out InputBinding binding)
    {
        binding = _captured;
        var result = _captureResult;
        _captureResult = CaptureResult.Waiting;
        return result;
    }

    // The capture's press is not applied to the actions; the release that follows finds nothing held and makes no edge.
    private bool TryCapture(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when e.Key == Key.Escape:
                Finish(CaptureResult.Cancelled, InputBinding.None);
                return true;
            case InputEventKind.KeyDown when _capture == CaptureDevice.Keyboard:
                Finish(CaptureResult.Captured, InputBinding.OfKey(e.Key));
                return true;
            case InputEventKind.GamepadButtonDown when _capture == CaptureDevice.Gamepad && e.Button == GamepadButton.Back:
                Finish(CaptureResult.Cancelled, InputBinding.None);
                return true;
            case InputEventKind.GamepadButtonDown when _capture == CaptureDevice.Gamepad:
                Finish(CaptureResult.Captured, InputBinding.OfButton(e.Button));
                return true;
            case InputEventKind.GamepadAxis when _capture == CaptureDevice.Gamepad && MathF.Abs(e.Value) >= AxisPressPoint:
                Finish(CaptureResult.Captured, InputBinding.OfAxis(e.Axis, MathF.Sign(e.Value)));
                return true;
        }
        return false;
    }

    private void Finish(CaptureResult result, InputBinding binding)
    {
        _capture = CaptureDevice.None;
        _captureResult = result;
        _captured = binding;
    }
}
