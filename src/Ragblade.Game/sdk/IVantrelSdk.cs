namespace Vantrel;

/// <summary>
/// The publisher's SDK as the game sees it: the level reports and the SDK's start. The stand-in on this
/// machine writes the calls to a file; the real SDK goes behind the same four calls.
/// </summary>
public interface IVantrelSdk
{
    void RaiseLevelStartEvent(string levelId, bool measureFrameRate, string skin, string gameType);

    void RaiseLevelFinishedEvent(string levelId, LevelFinishedResult result, string reason, string enemy, string gameType);

    void StartSDK();

    void ManualSDKStart(string userId);
}
