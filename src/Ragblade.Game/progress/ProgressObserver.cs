using GameController;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Storage;

namespace Progress;

/// <summary>
/// The player's lasting progress: level reached, coins, keys, owned weapon skins, the shop's last skin and
/// the vibration switch. One record lives for the whole run and is stored compact in "_Progress.json".
/// </summary>
[Serializable]
public partial class ProgressObserver
{
    public IntHandler? KeysCountChanged;
    public IntHandler? CoinsCountCountChanged;

    public static ProgressObserver? Instance;

    public bool StartRanomLocations;
    public bool ChangeLocation;
    public int CurrentLoationNum;
    public int CurrentLevelNum;
    public float PastCounsCount;
    public int LastSkinNum;
    public SerializableDictionary<WeaponSkinType, bool> SkinData = new();
    public int LastLevel;
    public bool Vibrate = true;

    private static readonly float _lastVersion = 0.01f;

    [Serialized] private float _currentVersion;
    [Serialized] private int _keysCount;
    [Serialized] private int _coinsCount;

    private const string _jsonPathProgress = "_Progress.json";

    public int CoinsCount => _coinsCount;
    public int KeysCount => _keysCount;

    public void AddCurrency(CurrencyType currencyType, int count)
    {
        switch (currencyType)
        {
            case CurrencyType.Money:
                _coinsCount += count;
                CoinsCountCountChanged?.Invoke(_coinsCount);
                break;
            case CurrencyType.Key:
                _keysCount += count;
                KeysCountChanged?.Invoke(_keysCount);
                break;
        }
    }

    public static void CreateProgressObserver()
    {
        if (Instance != null) throw new InvalidOperationException("Progress observer alredy initialized.");
        Instance = Load();
    }

    /// <summary>
    /// Writes the record; the file it replaces is kept as "_Progress.json.bak", the last good save. False when
    /// the write failed: the reason goes to the log (standard error) and once to the screen.
    /// </summary>
    public static bool Save()
    {
        Instance ??= NewRecord();
        if (Instance.LastLevel == 0) Instance.LastLevel = 1;
        Instance.SaveSettings();
        try
        {
            DataStore.WriteAllTextAtomic(DataStore.PathOf(_jsonPathProgress), RecordJson.Serialize(Instance), keepBackup: true);
            SavedFiles.ReportSaveSuccess(_jsonPathProgress);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderException)
        {
            // The write is atomic: the file keeps its last good content and the game goes on.
            SavedFiles.ReportSaveFailure(_jsonPathProgress, e);
            return false;
        }
    }

    public static ProgressObserver Load()
    {
        string path = DataStore.PathOf(_jsonPathProgress);
        ProgressObserver? loaded = SavedFiles.Load(path, Parse, "Progress file", "new progress was started",
            keepEmpty: true, out _);

        if (loaded != null)
        {
            loaded.MendImpossibleValues();
            Log.Info("Progress has been loaded");
            Instance = loaded;
            // The settings asset takes the saved switch first, so the save below keeps it.
            loaded.UpdateSettings();
            Save();
            return loaded;
        }

        ProgressObserver fresh = NewRecord();
        Instance = fresh;
        Save();
        foreach (WeaponSkinType skin in Enum.GetValues<WeaponSkinType>()) fresh.SkinData.Add(skin, false);
        fresh.SkinData[WeaponSkinType.Skin1] = true;
        if (ProgressBehaviour.Instance != null && !ProgressBehaviour.Instance.IsDestroyed) fresh._coinsCount = ProgressBehaviour.Instance.StartMoneyCount;
        else if (ProgressSimulator.Instance != null && !ProgressSimulator.Instance.IsDestroyed) fresh._coinsCount = ProgressSimulator.Instance.StartMoneyCount;
        else fresh._coinsCount = 0;
        Save();
        Log.Info("New Progress was created");
        return fresh;
    }

    private static ProgressObserver Parse(string text)
    {
        ProgressObserver record = RecordJson.Deserialize<ProgressObserver>(text);
        // Both sides are single precision: a file written with 0.01 must load.
        if (record._currentVersion < _lastVersion) throw new FormatException("New version");
        if (record.SkinData?.Keys == null || record.SkinData.Values == null || record.SkinData.Keys.Count != record.SkinData.Values.Count)
            throw new FormatException("The skin map is damaged.");
        return record;
    }

    /// <summary>Copies the record's switch into the global settings asset.</summary>
    public void UpdateSettings()
    {
        if (GameSettings.Settings != null) GameSettings.Settings.Vibrate = Vibrate;
    }

    /// <summary>Copies the global settings asset's switch into the record (no file write).</summary>
    public void SaveSettings()
    {
        if (GameSettings.Settings != null) Vibrate = GameSettings.Settings.Vibrate;
    }

    private static ProgressObserver NewRecord() => new() { _currentVersion = _lastVersion, LastLevel = 1, Vibrate = true };

    // The shop and skin code index every skin; a file written before a skin existed must not break them.
    private void FillMissingSkins()
    {
        foreach (WeaponSkinType skin in Enum.GetValues<WeaponSkinType>())
            if (!SkinData.ContainsKey(skin)) SkinData.Add(skin, skin == WeaponSkinType.Skin1);
    }
}
