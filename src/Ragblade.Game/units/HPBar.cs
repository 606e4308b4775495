using System.Collections;
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>
/// A health bar floating over a unit: the front fill drops at once when the unit is hurt, a red fill behind
/// it follows after a delay, so each hit leaves a red trail that then shrinks. The bar leaves the unit's
/// hierarchy on its first frame and follows a point of the unit every physics step without turning; it
/// vanishes when the unit dies.
/// </summary>
public class HPBar : EditorBehaviour
{
    [Serialized] protected Unit? _unit;
    [Serialized] protected Transform? _followTransform;
    [Serialized] protected SpriteRenderer? _fillImage;
    [Serialized] protected SpriteRenderer? _redFillImage;
    [Serialized] protected float _fillDuration;
    [Serialized] protected float _redFillDelay;
    [Serialized] protected Ease _fillEase = Ease.OutCubic;

    protected float _currentFill = 1f;

    private UnitHandler? _onDie;
    private FloatHandler? _onHealthChanged;
    private Func<float>? _getFill, _getRedFill;
    private Action<float>? _setFill, _setRedFill;
    private WaitSeconds? _redFillWait;

    public Unit? Unit => _unit;
    public float CurrentFill => _currentFill;

    protected override void OnCreate()
    {
        _onDie = OnDie;
        _onHealthChanged = OnHealthChanged;
        _getFill = () => _fillImage!.FillAmount;
        _setFill = v => _fillImage!.FillAmount = v;
        _getRedFill = () => _redFillImage!.FillAmount;
        _setRedFill = v => _redFillImage!.FillAmount = v;
        if (_unit == null) return;
        _unit.Died += _onDie;
        if (_followTransform == null) _followTransform = _unit.Transform;
        _unit.HealthChanged += _onHealthChanged;
    }

    protected override void OnFirstFrame()
    {
        Transform? trash = TrashCollector.Transform;
        if (trash == null || trash.IsDestroyed) return;
        // A bar popped down to nothing keeps its scale of nothing: a zero scale cannot be carried through
        // the world pose, so it is kept as it was under the unit (whose scale is the world's).
        Vector3 scale = Transform.LocalScale;
        Transform.SetParent(trash, keepWorld: true);
        Transform.LocalScale = scale;
    }

    protected override void OnPhysicsStep()
    {
        if (_followTransform == null || _followTransform.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Transform.Position = _followTransform.Position;
        Transform.Rotation = Quaternion.Identity;
    }

    protected override void OnDestroyed()
    {
        if (_unit == null) return;
        _unit.HealthChanged -= _onHealthChanged;
        _unit.Died -= _onDie;
    }

    protected virtual void OnHealthChanged(float value)
    {
        float max = _unit!.MaxHealth;
        // A unit without health to lose shows an empty bar rather than no number at all.
        _currentFill = max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
        if (_fillImage != null)
        {
            Tweening.Kill(_fillImage);
            Tweening.To(_getFill!, _setFill!, _currentFill, _fillDuration).SetEase(_fillEase).SetTarget(_fillImage);
        }
        // The bar's own key: nothing else that runs under the unit's key can cancel or replace the red fill.
        CoroutineSupprot.StartSupportCoroutine(this, WaitRedFill());
    }

    protected virtual void OnDie(Unit unit)
    {
        Transform.KillTweens();
        unit.Died -= _onDie;
        unit.HealthChanged -= _onHealthChanged;
        SceneObject.SetActive(false);
    }

    private IEnumerator WaitRedFill()
    {
        if (_redFillWait == null || _redFillWait.Seconds != _redFillDelay) _redFillWait = Wait.Seconds(_redFillDelay);
        yield return _redFillWait;
        if (_redFillImage == null) yield break;
        Tweening.Kill(_redFillImage);
        Tweening.To(_getRedFill!, _setRedFill!, _currentFill, _fillDuration).SetTarget(_redFillImage);
    }
}
