using System.Numerics;

namespace Ragblade.Engine.Input;

/// <summary>The current runtime's input, for game code.</summary>
public static class Input
{
    private static readonly InputState s_none = new();
    private static InputState S => Runtime.Current?.Input ?? s_none;

    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    // While a text field takes the keyboard, what is typed there moves nothing in the game.
    public static bool GetKeyDown(Key key) => !S.KeysCaptured && S.WasKeyPressed(key);
    public static bool GetKey(Key key) => !S.KeysCaptured && S.IsKeyHeld(key);
    public static bool GetKeyUp(Key key) => !S.KeysCaptured && S.WasKeyReleased(key);

    /// <summary>A key used while developing the game, pressed this frame; always false unless the run answers such keys.</summary>
    public static bool GetDevelopmentKeyDown(Key key) => Runtime.Current is { DevelopmentKeys: true } && GetKeyDown(key);
}
