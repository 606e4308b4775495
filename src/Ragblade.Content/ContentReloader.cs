using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Input;

namespace Ragblade.Content;

/// <summary>
/// Reloads the running level from the content folder on disk (F5 in the game): every scene, template and
/// settings file is read and checked again; when all are good the build list takes the new files, the
/// collision layers are set from the new settings and the current level restarts on them. A file with an
/// error changes nothing: the level plays on and the error (file, object, field) stays on screen until a
/// reload succeeds. The boot scene's objects live on (they outlive every level): restart the game for them.
/// </summary>
public sealed class ContentReloader
{
    public const Key ReloadKey = Key.F5;

    private readonly Runtime _runtime;
    private Notice? _errorNotice;

    public ContentReloader(Runtime runtime, ContentLibrary library)
    {
        _runtime = runtime;
        Library = library;
    }

    /// <summary>The content the runtime plays now.</summary>
    public ContentLibrary Library { get; private set; }

    /// <summary>What the last reload failed on, or null once one has succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>Reloads when the host's input this frame has the reload key pressed.</summary>
    public void Attach(Host host) => host.InputRead += h => { if (h.Runtime.Input.WasKeyPressed(ReloadKey)) Reload(); };

    /// <summary>Reads the content again; true when the level restarts on it, false when an error left everything as it was.</summary>
    public bool Reload()
    {
        ContentLibrary fresh;
        try
        {
            fresh = GameContent.OpenLibrary(Library.Root);
            GameContent.Validate(fresh);
            _runtime.Scenes.Catalog.Rebind(fresh.CreateCatalog());
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Fail(e.Message);
            return false;
        }

        Library = fresh;
        GameContent.ApplySettings(fresh);
        if (_errorNotice is Notice shown) _runtime.Notices.Withdraw(shown);
        _errorNotice = null;
        Error = null;

        int level = _runtime.Scenes.ActiveScene.BuildIndex;
        Log.Info($"Content reloaded from {fresh.Root}");
        if (level <= 0) return true; // the boot scene hands over to a level on its own
        if (LevelManager.Exists) LevelManager.Instance!.ReloadLevel();
        else _runtime.Scenes.Load(level);
        return true;
    }

    private void Fail(string message)
    {
        Error = message;
        // The notice is the report on screen; the log keeps it without a stack of the reloader itself.
        Log.Warning($"Content not reloaded: {message}");
        if (_errorNotice is Notice shown) _runtime.Notices.Withdraw(shown);
        _errorNotice = _runtime.Notices.Show($"Content not reloaded (F5 to try again): {message}", float.PositiveInfinity);
    }
}
