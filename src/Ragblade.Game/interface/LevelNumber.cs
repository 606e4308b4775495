/*
 * Writes ProgressObserver's last level into the UIText beside it once, on the first frame, or 1
 * when there is no observer.
 */
using System.Globalization;
using Progress;
using Ragblade.Engine.Interface;
using Ragblade.Engine.Scene;

/// <summary>Shows the number of the level being played.</summary>
public class LevelNumber : Component
{
    private UIText? _text;

    protected override void OnFirstFrame()
    {
        _text = GetComponent<UIText>();
        if (_text != null) _text.Text = (ProgressObserver.Instance?.LastLevel ?? 1).ToString(CultureInfo.InvariantCulture);
    }
}
