using System.Numerics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Keeps a tutorial hint's gesture clear of the main menu's buttons. The gesture's path reaches
/// <see cref="_reachLeft"/>, <see cref="_reachRight"/> and <see cref="_reachBelow"/> reference pixels from its
/// place (where the finger starts, presses and lets go). While the buttons show and that path would meet them,
/// the gesture moves aside (the nearer side where the whole path stays on the screen), or else up, until it
/// clears them by <see cref="_margin"/>; it goes back to its place as they slide away. In a tall window the
/// buttons are far below and the gesture stays where it is.
/// </summary>
public class HintClearOfMenu : Component
{
    [Serialized] private float _reachLeft = 330f;
    [Serialized] private float _reachRight = 290f;
    [Serialized] private float _reachBelow = 350f;
    [Serialized] private float _margin = 30f;

    private UIRect? _rect;
    private MainMenuPanel? _menu;
    private Vector2 _place;
    private Vector2 _moved;

    protected override void OnCreate()
    {
        _rect = GetComponent<UIRect>();
        if (_rect != null) _place = _rect.AnchoredPosition;
    }

    protected override void OnFirstFrame()
    {
        List<MainMenuPanel> menus = Ragblade.Engine.Runtime.Require().FindAll<MainMenuPanel>();
        _menu = menus.Count > 0 ? menus[0] : null;
    }

    protected override void OnAfterFrame()
    {
        if (_rect == null) return;
        float scale = _rect.Transform.LossyScale.Y;
        Vector2 moved = Vector2.Zero;
        if (_menu != null && !_menu.IsDestroyed && scale > 0f && _menu.ButtonsCover(out RectF buttons))
        {
            // Where the gesture's place is on the screen now, without the move given before.
            Vector3 now = _rect.Transform.Position;
            var place = new Vector2(now.X - _moved.X * scale, now.Y - _moved.Y * scale);
            moved = Clearing(place, buttons, scale);
        }
        if (moved == _moved) return;
        _moved = moved;
        _rect.AnchoredPosition = _place + moved;
    }

    /// <summary>The move, in reference pixels, that takes the path from this place clear of the buttons.</summary>
    private Vector2 Clearing(Vector2 place, RectF buttons, float scale)
    {
        float margin = _margin * scale;
        float left = place.X - _reachLeft * scale, right = place.X + _reachRight * scale, bottom = place.Y - _reachBelow * scale;
        bool meets = bottom < buttons.Y + buttons.Height + margin && left < buttons.X + buttons.Width + margin && right > buttons.X - margin;
        if (!meets) return Vector2.Zero;
        float toRight = buttons.X + buttons.Width + margin - left;
        float toLeft = buttons.X - margin - right;
        bool rightFits = right + toRight <= Screen.Width, leftFits = left + toLeft >= 0f;
        if (rightFits && (!leftFits || toRight <= -toLeft)) return new Vector2(toRight / scale, 0f);
        if (leftFits) return new Vector2(toLeft / scale, 0f);
        return new Vector2(0f, (buttons.Y + buttons.Height + margin - bottom) / scale);
    }
}
