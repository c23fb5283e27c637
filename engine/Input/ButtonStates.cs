namespace Engine;

/// <summary>
/// Held state and this frame's edges for a set of buttons (keys, pointer, gamepad buttons). A press that
/// was released within the same frame still reads as held for that frame, so a reader that looks only at
/// the held state sees every press; its release shows in the next frame's held state.
/// </summary>
internal sealed class ButtonStates
{
    private readonly bool[] _held;
    private readonly bool[] _down;
    private readonly bool[] _up;
    private bool _anyEdge;

    public ButtonStates(int count)
    {
        _held = new bool[count];
        _down = new bool[count];
        _up = new bool[count];
    }

    /// <summary>A press while already held (a key's auto-repeat) is no new press.</summary>
    public void Press(int i)
    {
        if (_held[i]) return;
        _held[i] = true;
        _down[i] = true;
        _anyEdge = true;
    }

    /// <summary>A release of a button not held is ignored.</summary>
    public void Release(int i)
    {
        if (!_held[i]) return;
        _held[i] = false;
        _up[i] = true;
        _anyEdge = true;
    }

    /// <summary>Ends a press without a release edge, as if it had not happened in this frame (focus lost).</summary>
    public void Cancel(int i)
    {
        _held[i] = false;
        _down[i] = false;
    }

    public bool Held(int i) => _held[i] || _down[i];

    /// <summary>Held now, after this frame's events (a press released within the frame is not).</summary>
    public bool HeldAtEnd(int i) => _held[i];

    public bool Down(int i) => _down[i];

    public bool Up(int i) => _up[i];

    /// <summary>Nothing held and no edges.</summary>
    public void Clear()
    {
        Array.Clear(_held);
        Array.Clear(_down);
        Array.Clear(_up);
        _anyEdge = false;
    }

    // Most frames press nothing: their end clears nothing.
    public void EndFrame()
    {
        if (!_anyEdge) return;
        _anyEdge = false;
        Array.Clear(_down);
        Array.Clear(_up);
    }
}
