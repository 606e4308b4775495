/*
 * Moves one value of a transform, interface piece, material or getter and setter pair from a start
 * to an end. The factories register a new tweener with the current runtime's tween system, but the
 * start is read only at the first Render that is not a reset, so changes made before then still
 * count. After that, Render turns elapsed time into an eased fraction and Apply writes the start
 * plus that fraction of the change. Read and Apply must agree, property by property, on which
 * floats hold the value.
 */
using System.Numerics;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Math;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scene;

namespace Ragblade.Engine.Tweens;

/// <summary>
/// A tween of one value towards an end value. Values are held as four floats (positions and scales in
/// x, y, z; colours in r, g, b, a; single values in x) so that applying them is a plain switch.
/// A tweener whose target has been destroyed stops: outside a sequence it is killed without callbacks.
/// </summary>
public sealed class Tweener : Tween
{
    private readonly Transform? _transform;
    private readonly UIImage? _image;
    private readonly UIText? _text;
    private readonly CanvasGroup? _group;
    private readonly UIRect? _rect;
    private readonly Material? _material;
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    /// <summary>
    /// The end as given: a destination, or an offset from the start when IsRelative is set. For
    /// rotations it holds Euler angles.
    /// </summary>
    private readonly Vector4 _end;
    private Vector4 _start;
    private Vector4 _change;
    private Quaternion _startRotation;
    private Quaternion _endRotation;
    /// <summary>
    /// Set once the start has been read; later renders, loops included, reuse that start instead of
    /// reading the moving value again.
    /// </summary>
    private bool _captured;
    private bool _hasFrom;
    private Vector4 _from;

    private Tweener(TweenProperty property, object? target, Vector4 end, float duration)
    {
        Property = property;
        Target = target;
        _end = end;
        // A zero, negative, NaN or infinite duration becomes 0.
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        // Exactly one typed field is set for a known target, so Read and Apply need no casts. The
        // property has to suit the target's type, because they use that field without a null
        // check.
        switch (target)
        {
            case Transform t: _transform = t; break;
            case UIImage i: _image = i; break;
            case UIText x: _text = x; break;
            case CanvasGroup g: _group = g; break;
            case UIRect r: _rect = r; break;
            case Material m: _material = m; break;
        }
    }

    /// <summary>
    /// The target stays null, so killing or counting by target does not find this tweener.
    /// </summary>
    private Tweener(Func<float> getter, Action<float> setter, float end, float duration)
        : this(TweenProperty.Float, null, new Vector4(end, 0, 0, 0), duration)
    {
        _getter = getter;
        _setter = setter;
    }

    public TweenProperty Property { get; }
    public RotateMode RotateMode { get; internal set; }
    public float JumpHeight { get; private set; }
    public int JumpCount { get; private set; }

    /// <summary>The value the tween started from (valid once it has started).</summary>
    public Vector4 StartValue => _start;

    internal static Tweener Create(TweenProperty property, object target, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new Tweener(property, target, end, duration);
        Tweening.System.Add(t);
        return t;
    }

    internal static Tweener CreateValue(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tweener(getter, setter, end, duration);
        Tweening.System.Add(t);
        return t;
    }

    internal static Tweener CreateJump(Transform target, Vector3 end, float height, int jumps, float duration)
    {
        Tweener t = Create(TweenProperty.Jump, target, new Vector4(end, 0f), duration);
        t.JumpHeight = height;
        // With zero jumps the arc in Apply would vanish, so at least one is kept.
        t.JumpCount = System.Math.Max(1, jumps);
        return t;
    }

    /// <summary>
    /// Unset fields compare as not destroyed. Materials are not checked, so a material or getter
    /// and setter tweener never reports its target gone.
    /// </summary>
    internal override bool TargetGone =>
        _transform?.IsDestroyed == true || _image?.IsDestroyed == true || _text?.IsDestroyed == true || _group?.IsDestroyed == true || _rect?.IsDestroyed == true;

    internal override void Render(float elapsed, bool reset)
    {
        if (TargetGone) return;
        if (!_captured)
        {
            // A reset before the first play has nothing to go back to.
            if (reset) return;
            Capture();
            _captured = true;
        }
        LoopPosition(elapsed, out _, out float mapped);
        // A reset uses fraction 0 whatever the easing, which writes the captured start back.
        float e = reset ? 0f : EasedFraction(mapped);
        Apply(e);
    }

    /// <summary>Starts from <paramref name="start"/> instead of the value read when the tween first plays (not for rotations).</summary>
    internal void SetFrom(Vector4 start)
    {
        // Only Capture reads these, and it runs once, so a call after the first play has no
        // effect.
        _hasFrom = true;
        _from = start;
    }

    private void Capture()
    {
        _start = _hasFrom ? _from : Read();
        if (Property is TweenProperty.Rotation or TweenProperty.LocalRotation)
        {
            Quaternion now = Property == TweenProperty.Rotation ? _transform!.Rotation : _transform!.LocalRotation;
            _startRotation = now;
            // Used only by the shortest-path branch in Apply; the other rotation modes work from
            // the Euler angles in _start and _change.
            _endRotation = Math.Rotation.Euler(new Vector3(_end.X, _end.Y, _end.Z));
        }
        // From 2 with an end of 5, an absolute tween changes by 3 and stops at 5; a relative one
        // changes by 5 and stops at 7.
        _change = IsRelative ? _end : _end - _start;
    }

    /// <summary>
    /// Single values go in X, where Apply looks for them. A property without its own case falls
    /// through to the getter, which is null for tweeners made with a target.
    /// </summary>
    private Vector4 Read() => Property switch
    {
        TweenProperty.Position => new Vector4(_transform!.Position, 0f),
        TweenProperty.Jump => new Vector4(_transform!.Position, 0f),
        TweenProperty.LocalPosition => new Vector4(_transform!.LocalPosition, 0f),
        TweenProperty.LocalY => new Vector4(_transform!.LocalPosition.Y, 0f, 0f, 0f),
        TweenProperty.Scale => new Vector4(_transform!.LocalScale, 0f),
        TweenProperty.ScaleX => new Vector4(_transform!.LocalScale.X, 0f, 0f, 0f),
        TweenProperty.Rotation => new Vector4(_transform!.EulerAngles, 0f),
        TweenProperty.LocalRotation => new Vector4(_transform!.LocalEulerAngles, 0f),
        TweenProperty.ImageColor => _image!.Color,
        TweenProperty.ImageAlpha => new Vector4(_image!.Color.W, 0f, 0f, 0f),
        TweenProperty.ImageFill => new Vector4(_image!.FillAmount, 0f, 0f, 0f),
        TweenProperty.TextColor => _text!.Color,
        TweenProperty.TextAlpha => new Vector4(_text!.Color.W, 0f, 0f, 0f),
        TweenProperty.GroupAlpha => new Vector4(_group!.Alpha, 0f, 0f, 0f),
        TweenProperty.AnchoredPosition => new Vector4(_rect!.AnchoredPosition, 0f, 0f),
        TweenProperty.MaterialColor => _material!.Color,
        TweenProperty.MaterialAlpha => new Vector4(_material!.Color.W, 0f, 0f, 0f),
        _ => new Vector4(_getter!(), 0f, 0f, 0f),
    };

    private void Apply(float e)
    {
        // The fraction is not clamped here, so an easing that leaves 0 to 1 carries the value past
        // its ends.
        Vector4 v = _start + _change * e;
        var xyz = new Vector3(v.X, v.Y, v.Z);
        switch (Property)
        {
            case TweenProperty.Position: _transform!.Position = xyz; break;
            case TweenProperty.LocalPosition: _transform!.LocalPosition = xyz; break;
            case TweenProperty.LocalY:
            {
                // Reads the position afresh on each update, so X and Z keep what other code or
                // tweens have written meanwhile.
                Vector3 p = _transform!.LocalPosition;
                p.Y = v.X;
                _transform.LocalPosition = p;
                break;
            }
            case TweenProperty.Scale: _transform!.LocalScale = xyz; break;
            case TweenProperty.ScaleX:
            {
                Vector3 s = _transform!.LocalScale;
                s.X = v.X;
                _transform.LocalScale = s;
                break;
            }
            case TweenProperty.Rotation:
            case TweenProperty.LocalRotation:
            {
                // Blending quaternions takes the short way and loses whole turns: 0 to 360 degrees
                // would not move. Relative and other modes blend the angles themselves, so the
                // same tween makes a full turn.
                Quaternion q = RotateMode == RotateMode.Shortest && !IsRelative
                    ? Math.Rotation.SlerpUnclamped(_startRotation, _endRotation, e)
                    : Math.Rotation.Euler(xyz);
                if (Property == TweenProperty.Rotation) _transform!.Rotation = q;
                else _transform!.LocalRotation = q;
                break;
            }
            case TweenProperty.Jump:
            {
                // The whole part counts finished hops and the fraction is the place within the
                // current one. With 2 jumps, e = 0.25 gives 0.5, the top of the first hop, and e =
                // 0.5 gives 1, back on the straight path.
                float hops = e * JumpCount;
                float f = hops - MathF.Floor(hops);
                // An easing that overshoots 1 would otherwise begin an extra hop past the end.
                if (e >= 1f) f = 0f;
                // The parabola 4f(1 - f) is 0 at both ends of a hop and 1 in the middle, so
                // JumpHeight is the peak above the straight path.
                xyz.Y += JumpHeight * 4f * f * (1f - f);
                _transform!.Position = xyz;
                break;
            }
            case TweenProperty.ImageColor: _image!.Color = v; break;
            // Only alpha is replaced; the colour channels come from the image's present colour, so
            // a separate colour change survives the fade.
            case TweenProperty.ImageAlpha: _image!.Color = WithAlpha(_image.Color, v.X); break;
            // Clamped so that an overshooting easing cannot push the fill outside 0 to 1.
            case TweenProperty.ImageFill: _image!.FillAmount = Mathx.Clamp01(v.X); break;
            case TweenProperty.TextColor: _text!.Color = v; break;
            case TweenProperty.TextAlpha: _text!.Color = WithAlpha(_text.Color, v.X); break;
            case TweenProperty.GroupAlpha: _group!.Alpha = v.X; break;
            case TweenProperty.AnchoredPosition: _rect!.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.MaterialColor: _material!.Color = v; break;
            case TweenProperty.MaterialAlpha: _material!.Color = WithAlpha(_material.Color, v.X); break;
            case TweenProperty.Float: _setter!(v.X); break;
        }
    }

    private static Vector4 WithAlpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);
}
