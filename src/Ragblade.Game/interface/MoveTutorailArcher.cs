using System.Collections;
using GameController;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Routines;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// A tutorial hint: it plays its animation (a finger pressing, dragging and letting go) from the start every
/// delay, in scaled time, until the level starts with the first fling; then it goes for good.
/// </summary>
public class MoveTutorailArcher : Component
{
    [Serialized] private float _delay = 2.5f;
    [Serialized] private Animator? _animatorTutorial;

    private LevelController? _subscribedTo;
    private LevelController.LevelHandler? _onLevelStarted;

    public float Delay => _delay;

    protected override void OnCreate() => _onLevelStarted = OnLevelStarted;

    protected override void OnFirstFrame() => StartRoutine(Replay());

    private IEnumerator Replay()
    {
        LevelController? controller = LevelController.Instance;
        if (controller != null && !controller.IsDestroyed && _subscribedTo == null)
        {
            controller.LevelStarted += _onLevelStarted;
            _subscribedTo = controller;
        }
        var wait = new WaitSeconds(_delay);
        while (true)
        {
            _animatorTutorial?.Restart();
            yield return wait;
        }
    }

    private void OnLevelStarted()
    {
        Unsubscribe();
        // Deactivating the object ends the replay routine too.
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribedTo != null && !_subscribedTo.IsDestroyed) _subscribedTo.LevelStarted -= _onLevelStarted;
        _subscribedTo = null;
    }
}
