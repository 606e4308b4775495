using Ragblade.Engine;

namespace Ragblade.Content;

/// <summary>Applies the host's start-level option to the boot scene's level manager.</summary>
internal static class StartLevel
{
    /// <summary>A level above 0 replaces the manager's start level; call it before the boot scene's first frame.</summary>
    public static void Apply(Runtime runtime, int level)
    {
        if (level <= 0) return;
        LevelManager manager = runtime.FindFirst<LevelManager>()
            ?? throw new InvalidOperationException("The boot scene has no LevelManager to start a level on.");
        manager.SetStartLevel(level);
    }
}
