/*
 * Fills the label once on the first frame, then waits for LevelController's LevelFinish to hide it
 * through the UIMoveTween on the same object. The text is not refreshed afterwards.
 */
using System.Globalization;
using GameController;
using Progress;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

/// <summary>The "LEVEL n" label at the top during play; it slides away when the level ends.</summary>
public class TopLevelNumber : Component
{
    private UIText? _text;
    private UIMoveTween? _uIMoveTween;
    private LevelController? _subscribedTo;

    protected override void OnFirstFrame()
    {
        _text = GetComponent<UIText>();
        _uIMoveTween = GetComponent<UIMoveTween>();
        // With no observer the label reads "LEVEL 1"; the invariant culture keeps the number's
        // format independent of the device's language.
        if (_text != null) _text.Text = "LEVEL " + (ProgressObserver.Instance?.LastLevel ?? 1).ToString(CultureInfo.InvariantCulture);
        LevelController? controller = LevelController.Instance;
        // The text is already set by here, so a missing controller only costs the slide at the
        // end.
        if (controller == null || controller.IsDestroyed) return;
        controller.LevelFinish += OnLevelFinish;
        _subscribedTo = controller;
    }

    protected override void OnDestroyed()
    {
        if (_subscribedTo != null) _subscribedTo.LevelFinish -= OnLevelFinish;
        _subscribedTo = null;
    }

    private void OnLevelFinish() => _uIMoveTween?.Hide();
}
