using GameController;
using Ragblade.Engine.Serialization;

/// <summary>A button that runs one level operation chosen in the scene; set to Pause it keeps only its scene-set calls.</summary>
public class EventButton : ClickedButton
{
    [Serialized] private GameEvent _eventType;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!Names(_eventType)) return;
        _clickEvent.AddListener(RunEvent);
        _customButton?.SetButton(_clickEvent, "");
    }

    private static bool Names(GameEvent e) => e is GameEvent.ShowGameView or GameEvent.Start or GameEvent.Restart
        or GameEvent.Lose or GameEvent.Win or GameEvent.NextLevel;

    private void RunEvent() => LevelController.Instance?.CallEvent(_eventType);
}
