/*
 * Shows the vibration setting as one of two sprites and flips it in SetVibration, which changes
 * the setting, saves it and then redraws. The button also listens for LevelController's
 * GameViewShown and slides away the first time it comes.
 */
using GameController;
using Progress;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>The main menu's vibration switch: its picture shows whether the haptic pulse is on.</summary>
public class VibrateButton : Component
{
    [Serialized] private UIImage? _vibrateImage;
    [Serialized] private Animator? _animator;
    [Serialized] private Sprite? _vibrate;
    [Serialized] private Sprite? _noVibrate;
    [Serialized] private UIMoveTween? _uIMoveTween;

    private LevelController? _subscribedTo;

    protected override void OnFirstFrame()
    {
        UpdateState();
        LevelController? controller = LevelController.Instance;
        if (controller == null || controller.IsDestroyed) return;
        controller.GameViewShown += OnGameViewShown;
        _subscribedTo = controller;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedTo != null) _subscribedTo.GameViewShown -= OnGameViewShown;
        _subscribedTo = null;
    }

    private void OnGameViewShown()
    {
        // Unsubscribes at the first event, so later ones don't call Hide again; OnDestroyed then
        // finds nothing left to remove.
        if (_subscribedTo != null) _subscribedTo.GameViewShown -= OnGameViewShown;
        _subscribedTo = null;
        _uIMoveTween?.Hide();
    }

    public void SetVibration()
    {
        if (_animator != null)
        {
            // The animator is switched on before the trigger is set, in case it was disabled.
            _animator.Enabled = true;
            _animator.SetTrigger("Vibrate");
        }
        // Flips only published settings; without them the switch keeps its value and just the
        // animation, the save and the redraw run.
        if (GameSettings.Settings != null) GameSettings.Settings.Vibrate = !GameSettings.Settings.Vibrate;
        ProgressObserver.Instance?.SaveSettings();
        // Comes after the flip so that the picture shows the new state.
        UpdateState();
    }

    // Without published settings the saved switch decides what the picture shows.
    private bool IsOn => GameSettings.Settings?.Vibrate ?? ProgressObserver.Instance?.Vibrate ?? true;

    private void UpdateState()
    {
        if (_vibrateImage != null) _vibrateImage.Sprite = IsOn ? _vibrate : _noVibrate;
    }
}
