using System.Numerics;

namespace Ragblade.Engine.Input;

/// <summary>
/// What the player did this frame: the primary pointer (pixels from the bottom-left corner) and keys.
/// Hosts fill it before the frame; pressed and released flags last one frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];

    private readonly char[] _typed = new char[64];
    private int _typedCount;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Characters typed this frame, in order (text entry, not keys).</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>
    /// Set while a text field (the debug console) takes the keyboard: game code then sees no key through
    /// <see cref="Input"/>; the field itself reads this state directly.
    /// </summary>
    public bool KeysCaptured { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    public bool IsKeyHeld(Key key) => _held[(int)key];
    public bool WasKeyPressed(Key key) => _pressed[(int)key];
    public bool WasKeyReleased(Key key) => _released[(int)key];

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PointerPressed = true;
        PointerHeld = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) PointerReleased = true;
        PointerHeld = false;
    }

    public void PressKey(Key key)
    {
        if (!_held[(int)key]) _pressed[(int)key] = true;
        _held[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (_held[(int)key]) _released[(int)key] = true;
        _held[(int)key] = false;
    }

    /// <summary>One typed character; more than a frame's worth are dropped.</summary>
    public void TypeCharacter(char c)
    {
        if (_typedCount < _typed.Length) _typed[_typedCount++] = c;
    }

    public void TypeText(string text)
    {
        foreach (char c in text) TypeCharacter(c);
    }

    /// <summary>Clears the one-frame flags; the runtime calls it at the end of each frame.</summary>
    internal void EndFrame()
    {
        _typedCount = 0;
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_pressed);
        Array.Clear(_released);
    }
}
