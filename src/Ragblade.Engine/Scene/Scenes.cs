/*
 * Forwards to the current runtime's SceneManager, fetched afresh on every access. Load only
 * records a request, so the active scene's name and index stay unchanged until it is processed.
 */
namespace Ragblade.Engine.Scene;

/// <summary>Scene loading for game code, on the current runtime.</summary>
public static class Scenes
{
    private static SceneManager M => Runtime.Require().Scenes;

    public static void Load(int buildIndex) => M.Load(buildIndex);
    public static void Load(string name) => M.Load(name);
    public static int SceneCountInBuild => M.SceneCountInBuild;
    public static string ActiveSceneName => M.ActiveScene.Name;
    public static int ActiveSceneBuildIndex => M.ActiveScene.BuildIndex;
}
