/*
 * Starts an endless scale pulse on the first frame and listens for LevelController's
 * GameViewShown. That event ends the pulse and deactivates the label; destruction does the same
 * cleanup if the event never came.
 */
using GameController;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Tweens;

/// <summary>The pulsing "tap to play" label; it goes for good when the level view opens.</summary>
public class TapToPlayText : Component
{
    [Serialized] private float _secondScale = 1.1f;
    [Serialized] private float _duration = 0.6f;

    private Tweener? _pulse;
    private LevelController? _subscribedTo;
    private LevelController.LevelHandler? _onGameViewShown;

    /// <summary>
    /// One stored delegate serves for both adding and removing the handler.
    /// </summary>
    protected override void OnCreate() => _onGameViewShown = OnGameViewShown;

    protected override void OnFirstFrame()
    {
        // Each leg takes the full duration, so at 0.6 a whole pulse lasts 1.2. It starts before
        // the controller check, so the label pulses even without a controller.
        _pulse = Transform.TweenScale(_secondScale, _duration).SetLoops(-1, LoopType.Yoyo);
        LevelController? controller = LevelController.Instance;
        if (controller == null || controller.IsDestroyed) return;
        controller.GameViewShown += _onGameViewShown;
        _subscribedTo = controller;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        _pulse.Kill();
    }

    private void OnGameViewShown()
    {
        Unsubscribe();
        _pulse.Kill();
        SceneObject.SetActive(false);
    }

    private void Unsubscribe()
    {
        if (_subscribedTo != null) _subscribedTo.GameViewShown -= _onGameViewShown;
        // Cleared so that a second call, from OnDestroyed after the view has opened, does nothing.
        _subscribedTo = null;
    }
}
