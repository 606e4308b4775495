using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// The game's interface button: it sinks while the finger is down, may show a pressed sprite meanwhile,
/// and runs its editor-bound event on a click.
/// </summary>
public class CustomButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Serialized] private Sprite? _clickedSprite;
    [Serialized] private float _pressingDepth = 4f;
    [Serialized] private EditorEvent? _actions;
    [Serialized] private UIText? _text;

    private UIImage? _buttonImage;
    private Sprite? _defaultSprite;
    private UIRect? _selfRTransform;
    // What this press did, so its release undoes exactly that even when the sprite or IgnorePress changed meanwhile.
    private bool _sunk;
    private bool _swapped;

    public bool IgnorePress { get; set; }

    public UIImage? ButtonImage => _buttonImage;

    protected override void OnCreate()
    {
        _selfRTransform = GetComponent<UIRect>();
        _buttonImage = GetComponent<UIImage>();
    }

    public void SetButton(EditorEvent events, string text)
    {
        _actions = events;
        SetButton(text);
    }

    public void SetButton(string text)
    {
        if (text != "" && _text != null) _text.Text = text;
    }

    public void SetClickedSprite(Sprite? clickedSprite) => _clickedSprite = clickedSprite;

    public void OnPointerDown(PointerEventData data)
    {
        if (IgnorePress) return;
        if (!_sunk)
        {
            Sink(-_pressingDepth);
            _sunk = true;
        }
        if (_clickedSprite != null && _buttonImage != null)
        {
            if (!_swapped) _defaultSprite = _buttonImage.Sprite;
            _buttonImage.Sprite = _clickedSprite;
            _swapped = true;
        }
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (IgnorePress) return;
        if (_sunk)
        {
            Sink(_pressingDepth);
            _sunk = false;
        }
        if (_swapped && _buttonImage != null) _buttonImage.Sprite = _defaultSprite;
        _swapped = false;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IgnorePress) return;
        GameSounds.Play(GameSound.Button);
        _actions?.Invoke();
    }

    // Down in the button's own space, so a turned button sinks along its own up axis.
    private void Sink(float depth)
    {
        Transform t = _selfRTransform != null ? _selfRTransform.Transform : Transform;
        t.Position += t.TransformDirection(new Vector3(0f, depth, 0f));
    }
}
