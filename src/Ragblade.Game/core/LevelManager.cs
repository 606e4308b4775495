using System.Globalization;
using Progress;
using Ragblade.Engine;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Serialization;

/// <summary>
/// Turns level numbers into scene loads and keeps each level number's record of collected objects.
/// Level n is build index n while scenes last; past the last scene a fixed pseudo-random choice among the
/// later scenes keeps the game going, so a level number always plays the same scene.
/// </summary>
public class LevelManager : Component
{
    public static LevelManager? Instance;

    public LevelData? CurrentLevelData { get; private set; }

    [Serialized] private int _currentLevel;
    [Serialized] private int _targetLevel = 1;

    private const string _editorPath = "_Workspace/Saves/Levels Progress/Level";
    private const string _buildPath = "";

    public int LevelNum => _currentLevel;

    /// <summary>True when the manager is set and its object still lives (false for a level run on its own).</summary>
    public static bool Exists => Instance != null && !Instance.IsDestroyed;

    /// <summary>The start level a host asks for; set before the boot scene's first frame.</summary>
    public void SetStartLevel(int level) => _currentLevel = level;

    protected override void OnCreate()
    {
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    public void LoadLevel(int levelNum)
    {
        levelNum = Playable(levelNum);
        _currentLevel = levelNum;
        bool isLoaded = false;
        LevelData? data = ClassSerializer<LevelData>.DeserializerClass(GetPath(), ref isLoaded);
        if (!isLoaded || data == null)
        {
            CurrentLevelData = new LevelData();
            Save();
        }
        else
        {
            data.Collected ??= new SerializableDictionary<string, bool>();
            CurrentLevelData = data;
        }
        Scenes.Load(SceneIndexOf(_currentLevel));
        // Saving makes the record when none exists yet, as the record's own save does.
        if (ProgressObserver.Instance == null) ProgressObserver.Save();
        ProgressObserver.Instance!.LastLevel = _currentLevel;
        ProgressObserver.Save();
    }

    public void LoadNextLevel()
    {
        Save();
        LoadLevel(LevelNum + 1);
    }

    /// <summary>The level before; at level 1 there is none, so level 1 plays again.</summary>
    public void LoadPastLevel()
    {
        Save();
        LoadLevel(System.Math.Max(1, LevelNum - 1));
    }

    public void ReloadLevel()
    {
        Save();
        Scenes.Load(SceneIndexOf(_currentLevel));
    }

    public void Save()
    {
        if (CurrentLevelData != null) ClassSerializer<LevelData>.SerializeClass(CurrentLevelData, GetPath());
    }

    /// <summary>Level 0 is the boot scene, whose persistent objects must never be made twice: it plays level 1.</summary>
    private static int Playable(int levelNum) => System.Math.Max(1, levelNum);

    /// <summary>
    /// The build index that <see cref="LoadLevel"/> plays for a level number when the build list holds one of
    /// that number; null past the last scene, where the choice is drawn (and drawing it moves the random
    /// numbers, which only the load itself may do).
    /// </summary>
    public int? ListedSceneIndexOf(int levelNum)
    {
        levelNum = Playable(levelNum);
        return levelNum < Scenes.SceneCountInBuild ? levelNum : null;
    }

    /// <summary>The build index that plays a level number: a pure function of the number.</summary>
    public int SceneIndexOf(int levelNum)
    {
        int sceneCount = Scenes.SceneCountInBuild;
        if (levelNum < sceneCount) return levelNum;
        int lowest = System.Math.Clamp(_targetLevel, 1, System.Math.Max(1, sceneCount - 1));
        Rng.Seed(levelNum);
        return Rng.Range(lowest, sceneCount);
    }

    private string GetPath() => string.Format(CultureInfo.InvariantCulture, "{0}{1}.json", _buildPath, _currentLevel);
}
