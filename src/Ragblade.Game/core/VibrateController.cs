using GameController;
using Ragblade.Engine.Platform;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

/// <summary>
/// Plays a light haptic pulse at most once per settings delay of game time; requests inside the gap are
/// dropped. Game time is scaled, so the gap stretches in slow motion.
/// </summary>
public class VibrateController : Component
{
    public static VibrateController? Instance { get; private set; }

    private float _timeNextVibrate;

    protected override void OnCreate() => Instance = this;

    public void VibrateLight()
    {
        float now = Time.TimeSinceStart;
        Scriptable.GameSettingsScriptable? settings = GameSettings.Settings;
        if (settings == null || now < _timeNextVibrate || !settings.Vibrate) return;
        Haptics.LightPulse();
        _timeNextVibrate = now + settings.VibrateDelay;
    }
}
