using Vantrel;

namespace SDKIntegration;

/// <summary>Starts the publisher's SDK by hand, with or without a known player identifier.</summary>
public static class VantrelManualStart
{
    public static void StartSDK() => VantrelLauncher.StartSDK();

    public static void StartSDK(string uuid)
    {
        VantrelLauncher.UserId = uuid;
        VantrelLauncher.ManualSDKStart(uuid);
    }
}
