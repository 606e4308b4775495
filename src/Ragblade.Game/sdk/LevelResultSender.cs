using System.Globalization;
using Progress;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Timing;
using Vantrel;

namespace SDKIntegration;

/// <summary>
/// Reports one level scene to the publisher's SDK: one start, then one end with its result and the real
/// seconds played, each with a coloured message.
/// </summary>
public class LevelResultSender
{
    public bool ShowDisplayLog;

    private float _startTime;
    private int _levelId;
    private bool _levelStarted;
    private bool _isFinishd;

    public LevelResultSender(bool displayLog)
    {
        ShowDisplayLog = displayLog;
        _levelId = LevelManager.Exists && ProgressObserver.Instance != null ? ProgressObserver.Instance.LastLevel : 0;
    }

    public bool IsFinishd => _isFinishd;
    public int LevelId => _levelId;
    public float StartTime => _startTime;

    private string LevelIdText => "level_" + _levelId.ToString(CultureInfo.InvariantCulture);

    public void SendStartLevel()
    {
        if (_levelStarted)
        {
            Log.Error("Level alredy started!");
            return;
        }
        _levelStarted = true;
        _startTime = Time.UnscaledTimeSinceStart;
        VantrelIntegration.RaiseLevelStartEvent(LevelIdText, true, "", "");
        Say(string.Format(CultureInfo.InvariantCulture, "Level start: <color=green>{0}</color>", _levelId));
    }

    public void SendFinishLevel(LevelFinishedResult levelFinishedResult, string reason)
    {
        if (_isFinishd)
        {
            Log.Error("Level alredy finishd!");
            return;
        }
        if (!_levelStarted) Log.Error("Level not started!");
        _isFinishd = true;
        // A level ended before its first fling was never played: its time counts from nothing, not from the launch.
        float playTime = _levelStarted ? Time.UnscaledTimeSinceStart - _startTime : 0f;
        Say(string.Join("",
            "Level end: <color=green>", _levelId.ToString(CultureInfo.InvariantCulture), "</color> Result: <color=green>", levelFinishedResult.ToString(),
            "</color> Playtime: <color=green>", playTime.ToString(CultureInfo.InvariantCulture), "</color> Reason: <color=green>", reason, "</color>"));
        VantrelIntegration.RaiseLevelFinishedEvent(LevelIdText, levelFinishedResult, reason, "", "");
    }

    private void Say(string message)
    {
        Log.Info(message);
        if (ShowDisplayLog) DisplayLog.Print(message);
    }
}
