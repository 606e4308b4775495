using Ragblade.Engine.DevConsole;

namespace SDKIntegration;

/// <summary>The game's own debug console commands.</summary>
public static class CustomConsoleCommands
{
    [ConsoleCommand("m_debugger", "Opens the ad-mediation SDK's mediation debugger.")]
    public static void OpenMediationDebugger() => MediationDebugger.Show();
}
