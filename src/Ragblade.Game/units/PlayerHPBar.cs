using System.Collections;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Serialization;

/// <summary>
/// The hero's health bar: it pops in with a bounce when the hero is hurt or healed and, if set to, hides
/// again a while after a change leaves the hero at full health. Set not to hide, it is shown for good.
/// </summary>
public class PlayerHPBar : HPBar
{
    [Serialized] private float _hideDelay;
    [Serialized] private BounceTween? _bounceTween;
    [Serialized] private bool _hideOnFull;

    private float _maxHealth;
    private bool _isHidden = true;

    public bool IsHidden => _isHidden;

    protected override void OnCreate()
    {
        base.OnCreate();
        _maxHealth = _unit?.MaxHealth ?? 0f;
        if (_hideOnFull) return;
        _bounceTween?.Show();
        _isHidden = false;
    }

    protected override void OnHealthChanged(float value)
    {
        base.OnHealthChanged(value);
        if (_isHidden)
        {
            _bounceTween?.Show();
            _isHidden = false;
        }
        StopAllRoutines();
        if (_hideOnFull && value == _maxHealth) StartRoutine(HideWithDelay());
    }

    private IEnumerator HideWithDelay()
    {
        yield return Wait.Seconds(_hideDelay);
        if (_isHidden) yield break;
        _bounceTween?.Hide();
        _isHidden = true;
    }
}
