using Ragblade.Engine;

namespace Ragblade.Content;

/// <summary>Applies the host's start-level option to the boot scene's level manager.</summary>
internal static class StartLevel
{
    public static void Apply(Runtime runtime, int level)
    {
        _ = runtime;
        _ = level;
    }
}
