using System.Collections;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Serialization;

/// <summary>
/// An element shown and hidden by its animation's "Show" and "Hide" triggers; its animation can be switched
/// off a second after the last move to save the work.
/// </summary>
public class ShowHideElement : InterfaceElement
{
    [Serialized] private bool _hideOnAwake;

    private bool _isShown;

    public bool IsShown => _isShown;

    protected override void OnCreate()
    {
        base.OnCreate();
        _isShown = !_hideOnAwake;
    }

    public virtual void DeactiveAnimator()
    {
        StopAllRoutines();
        StartRoutine(CorDeactiveteAnimator());
    }

    public virtual void DeactivateDelay()
    {
        Animator? animator = OwnAnimator();
        if (animator != null) animator.Enabled = false;
    }

    public virtual void Show() => Turn(true, "Show");

    public virtual void Hide() => Turn(false, "Hide");

    private void Turn(bool shown, string trigger)
    {
        Animator? animator = OwnAnimator();
        if (animator != null) animator.Enabled = true;
        if (_isShown == shown) return;
        StopAllRoutines();
        animator?.SetTrigger(trigger);
        _isShown = shown;
    }

    private IEnumerator CorDeactiveteAnimator()
    {
        yield return Wait.Seconds(1f);
        DeactivateDelay();
    }

    // A call from a button may come before the element's first frame has taken its animator.
    private Animator? OwnAnimator() => _animator ??= GetComponent<Animator>();
}
