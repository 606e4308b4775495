/*
 * Connects an interface piece to five events of the current LevelController and routes each one to
 * an empty virtual hook. OnCreate builds the delegates, OnFirstFrame adds them and remembers the
 * controller, and OnDestroyed removes them from that same controller. A subclass that overrides
 * one of these three must call the base version, or its hooks are not connected or not released.
 */
using GameController;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Scene;

/// <summary>
/// An interface piece that can react to the level's events: subclasses override the hooks they need. It
/// listens from its first frame until it is destroyed.
/// </summary>
public abstract class InterfaceElement : Component
{
    /// <summary>
    /// Filled in OnFirstFrame, so it is null before then, and stays null on an object without an
    /// Animator.
    /// </summary>
    protected Animator? _animator;

    private LevelController? _subscribedTo;
    private LevelController.LevelHandler? _onLevelStart;
    private LevelController.LevelHandler? _onLevelFeild;
    private LevelController.LevelHandler? _onLevelWin;
    private LevelController.LevelHandler? _onLevelFinish;
    private LevelController.LevelHandler? _onGameViewShown;

    protected override void OnCreate()
    {
        // Bound once, so unsubscribing removes exactly what was added.
        _onLevelStart = OnLevelStart;
        _onLevelFeild = OnLevelFeild;
        _onLevelWin = OnLevelWin;
        _onLevelFinish = OnLevelFinish;
        _onGameViewShown = OnGameViewShown;
    }

    protected override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>();
        LevelController? controller = LevelController.Instance;
        // With no live controller on the first frame the piece stays unsubscribed, since this is
        // not tried again, and OnDestroyed then has nothing to remove.
        if (controller == null || controller.IsDestroyed) return;
        controller.LevelStarted += _onLevelStart;
        controller.LevelFailed += _onLevelFeild;
        controller.LevelWin += _onLevelWin;
        controller.LevelFinish += _onLevelFinish;
        controller.GameViewShown += _onGameViewShown;
        _subscribedTo = controller;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedTo == null) return;
        _subscribedTo.LevelStarted -= _onLevelStart;
        _subscribedTo.LevelFailed -= _onLevelFeild;
        _subscribedTo.LevelWin -= _onLevelWin;
        _subscribedTo.LevelFinish -= _onLevelFinish;
        _subscribedTo.GameViewShown -= _onGameViewShown;
        _subscribedTo = null;
    }

    protected virtual void OnGameViewShown() { }

    protected virtual void OnLevelStart() { }

    protected virtual void OnLevelFeild() { }

    protected virtual void OnLevelWin() { }

    protected virtual void OnLevelFinish() { }
}
