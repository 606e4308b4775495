using System.Reflection;
using GameController;
using Progress;
using Ragblade.Content;
using Ragblade.Engine;
using Ragblade.Engine.Content;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Hosting;
using Ragblade.Engine.Storage;

namespace Ragblade.Tests.Game.core;

/// <summary>
/// One run of the real game content on the headless host, with its own data folder, made by the composition
/// root (so it starts from no records of an earlier run) and ended by quitting (destroyed life points run).
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly List<string> _messages = new();

    public GameRun(string? dataFolder = null, float frameTime = 1f / 60f)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "ragblade-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Log.MessageLogged += OnMessage;
        Library = GameContent.OpenLibrary();
        Runtime = GameContent.CreateRuntime(Library, dataFolder: DataFolder);
        Host = new HeadlessHost(Runtime, frameTime);
    }

    public string DataFolder { get; }
    public ContentLibrary Library { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public IReadOnlyList<string> Messages => _messages;

    public string ActiveScene => Runtime.Scenes.ActiveScene.Name;

    /// <summary>Boots the game and runs until the level scene it asks for is loaded and has had its first frame.</summary>
    public GameRun Boot(int startLevel = 0)
    {
        GameContent.Boot(Runtime, startLevel);
        Host.RunFrames(2);
        return this;
    }

    /// <summary>Loads one level scene on its own, as when a level is laid out without the boot scene.</summary>
    public GameRun StartLevelAlone(int buildIndex)
    {
        Runtime.Scenes.LoadNow(buildIndex);
        Host.RunFrame();
        return this;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public string FileText(string name) => File.ReadAllText(Path.Combine(DataFolder, name));

    public void WriteFile(string name, string text) => File.WriteAllText(Path.Combine(DataFolder, name), text);

    public bool HasFile(string name) => File.Exists(Path.Combine(DataFolder, name));

    public void Dispose()
    {
        Host.Shutdown();
        Log.MessageLogged -= OnMessage;
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
        }
    }

    private void OnMessage(string message, string stack, LogKind kind) => _messages.Add(message);

    /// <summary>Sets an editor-set field as content would.</summary>
    public static void SetField(object target, string name, object? value) => FindField(target.GetType(), name).SetValue(target, value);

    public static object? GetField(object target, string name) => FindField(target.GetType(), name).GetValue(target);

    private static FieldInfo FindField(Type type, string name)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        throw new MissingFieldException(type.Name, name);
    }

    /// <summary>The exact text of a newly created progress file with the content's start money.</summary>
    public static string NewProgressJson(int coins = 0, int lastLevel = 1) =>
        "{\"StartRanomLocations\":false,\"ChangeLocation\":false,\"CurrentLoationNum\":0,\"CurrentLevelNum\":0,\"PastCounsCount\":0,\"LastSkinNum\":0," +
        "\"SkinData\":{\"_keys\":[0,1,2,3,4,5,6,7,8,9,10,11,12,13],\"_values\":[true,false,false,false,false,false,false,false,false,false,false,false,false,false]}," +
        $"\"LastLevel\":{lastLevel},\"Vibrate\":true,\"_currentVersion\":0.01,\"_keysCount\":0,\"_coinsCount\":{coins}}}";
}
