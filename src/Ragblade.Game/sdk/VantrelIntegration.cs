using Ragblade.Engine.Diagnostics;

namespace Vantrel;

/// <summary>
/// The SDK's analytics calls. The composition root installs the SDK when it makes a runtime; without one
/// the calls are dropped with a warning, never thrown back into the level.
/// </summary>
public static class VantrelIntegration
{
    private static IVantrelSdk? s_sdk;
    private static bool s_warnedMissing;

    public static IVantrelSdk? Sdk => s_sdk;

    public static void Install(IVantrelSdk? sdk)
    {
        s_sdk = sdk;
        s_warnedMissing = false;
    }

    public static void RaiseLevelStartEvent(string levelId, bool measureFrameRate, string skin, string gameType) =>
        Require()?.RaiseLevelStartEvent(levelId, measureFrameRate, skin, gameType);

    public static void RaiseLevelFinishedEvent(string levelId, LevelFinishedResult result, string reason, string enemy, string gameType) =>
        Require()?.RaiseLevelFinishedEvent(levelId, result, reason, enemy, gameType);

    internal static IVantrelSdk? Require()
    {
        if (s_sdk == null && !s_warnedMissing)
        {
            s_warnedMissing = true;
            Log.Warning("The publisher's SDK is not installed: its calls are dropped.");
        }
        return s_sdk;
    }
}
