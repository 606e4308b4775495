namespace Vantrel;

/// <summary>The SDK's start: by itself, or by hand with the player's identifier.</summary>
public static class VantrelLauncher
{
    private static string? s_userId;

    public static string UserId
    {
        get => s_userId ?? "";
        set => s_userId = value;
    }

    public static void StartSDK() => VantrelIntegration.Require()?.StartSDK();

    public static void ManualSDKStart(string userId) => VantrelIntegration.Require()?.ManualSDKStart(userId);
}
