using System.Numerics;

namespace Ragblade.Engine.Input;

/// <summary>
/// Turns a window's pointer readings, taken once a frame, into the presses, moves and releases of
/// <see cref="InputState"/>. A reading is where the pointer is, whether the button is down, and whether it
/// came up since the last reading. A press and release that both fall between two readings (a quick click,
/// a short tap on a trackpad, a slow frame) shows only as a release without the button ever seen down: it
/// becomes a press at the pointer this frame and its release the next, so the game sees it as a click held
/// for one frame, the shortest click it could otherwise see.
/// </summary>
public sealed class PointerSampler
{
    private bool _held;
    private bool _releaseOwed;
    private bool _tapWaiting;
    private Vector2 _lastPosition = new(float.NaN);

    /// <summary>Whether the game is told the pointer is held after the last reading.</summary>
    public bool Held => _held;

    public void Read(InputState input, Vector2 position, bool down, bool releasedSinceLastRead)
    {
        if (_releaseOwed)
        {
            // The tap's release, one frame after its press; a button down again now is a new press, told next frame.
            _releaseOwed = false;
            input.ReleasePointer(position);
            _held = false;
            // Another tap came and went since the last reading: its press is told next frame.
            _tapWaiting = !down && releasedSinceLastRead;
        }
        else if (_tapWaiting)
        {
            _tapWaiting = false;
            input.PressPointer(position);
            _held = true;
            _releaseOwed = true;
        }
        else if (down && !_held)
        {
            input.PressPointer(position);
            _held = true;
        }
        else if (!down && _held)
        {
            input.ReleasePointer(position);
            _held = false;
        }
        else if (!down && releasedSinceLastRead)
        {
            input.PressPointer(position);
            _held = true;
            _releaseOwed = true;
        }
        else if (position != _lastPosition && !float.IsNaN(_lastPosition.X))
        {
            input.MovePointer(position);
        }
        _lastPosition = position;
    }
}
