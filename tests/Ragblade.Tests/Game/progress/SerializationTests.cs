/*
 * Tests the storage layer without booting the game: RecordJson turns records into text,
 * SerializableDictionary keeps keys and values in two parallel lists, and ClassSerializer reads
 * and writes files by name in the DataStore folder. xUnit creates a new instance for each test, so
 * the constructor gives each one a fresh folder and Dispose clears the override again.
 */
using Ragblade.Engine.Serialization;
using Ragblade.Engine.Storage;

namespace Ragblade.Tests.Game.progress;

public class SerializationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragblade-serializer-" + Guid.NewGuid().ToString("N"));

    public SerializationTests()
    {
        Directory.CreateDirectory(_folder);
        DataStore.OverrideDataFolder(_folder);
    }

    public void Dispose()
    {
        // The override is cleared before the folder goes, so DataStore is not left pointing at a
        // deleted path. A failed delete is ignored, since it says nothing about the test.
        DataStore.OverrideDataFolder(null);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// One true and two false values, so a shifted or swapped list shows up in the results.
    /// </summary>
    private static SerializableDictionary<WeaponSkinType, bool> ThreeSkins()
    {
        var map = new SerializableDictionary<WeaponSkinType, bool>();
        map.Add(WeaponSkinType.Skin1, true);
        map.Add(WeaponSkinType.Skin2, false);
        map.Add(WeaponSkinType.Skin3, false);
        return map;
    }

    [Fact]
    public void A_map_is_stored_as_its_two_lists()
    {
        Assert.Equal("{\"Collected\":{\"_keys\":[],\"_values\":[]}}", RecordJson.Serialize(new LevelData()));
        // Enum keys are written as numbers, and key i belongs to value i: 0 goes with true, 1 and
        // 2 with false.
        Assert.Equal("{\"_keys\":[0,1,2],\"_values\":[true,false,false]}", RecordJson.Serialize(ThreeSkins()));

        var back = RecordJson.Deserialize<SerializableDictionary<WeaponSkinType, bool>>("{\"_keys\":[0,1,2],\"_values\":[true,false,false]}");
        Assert.Equal(new[] { WeaponSkinType.Skin1, WeaponSkinType.Skin2, WeaponSkinType.Skin3 }, back.Keys);
        Assert.True(back[WeaponSkinType.Skin1]);
    }

    [Fact]
    public void Absent_keys_fail_and_are_never_added()
    {
        SerializableDictionary<WeaponSkinType, bool> map = ThreeSkins();
        // Unlike a standard Dictionary, assigning to an absent key throws and does not add it.
        Assert.Throws<ArgumentOutOfRangeException>(() => map[WeaponSkinType.Skin9] = true);
        Assert.Throws<ArgumentOutOfRangeException>(() => map[WeaponSkinType.Skin9]);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.RemoveAtKey(WeaponSkinType.Skin9));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SerializableDictionary<string, bool>().First());
        Assert.Equal(3, map.Count);

        // The duplicate is refused before anything changes: Skin2 stays false and the count stays
        // 3.
        var error = Assert.Throws<ArgumentException>(() => map.Add(WeaponSkinType.Skin2, true));
        Assert.Equal("Parameters alredy contains value with key Skin2", error.Message);
        Assert.False(map[WeaponSkinType.Skin2]);
        Assert.Equal(3, map.Count);
    }

    [Fact]
    public void Text_keys_compare_by_value()
    {
        var map = new SerializableDictionary<string, bool>();
        map.Add("12345", true);
        // Builds a separate string object with the same characters, so comparing by reference
        // would fail here.
        Assert.True(map.ContainsKey(new string("12345".ToCharArray())));
        Assert.False(map.ContainsKey("12345 "));
    }

    [Fact]
    public void Enumeration_yields_each_pair_once_in_order_then_stops()
    {
        var pairs = new List<KeyValuePair<WeaponSkinType, bool>>();
        foreach (KeyValuePair<WeaponSkinType, bool> pair in ThreeSkins()) pairs.Add(pair);
        Assert.Equal(new[] { WeaponSkinType.Skin1, WeaponSkinType.Skin2, WeaponSkinType.Skin3 }, pairs.Select(p => p.Key));

        SerializableDictionaryEnumerator<WeaponSkinType, bool> walk = ThreeSkins().GetEnumerator();
        // The enumerator starts before the first pair, so Current has nothing to return until
        // MoveNext has been called.
        Assert.Throws<ArgumentOutOfRangeException>(() => walk.Current);
        while (walk.MoveNext()) { }
        // Past the end MoveNext keeps returning false, and Current stays on the last pair.
        Assert.False(walk.MoveNext());
        Assert.Equal(WeaponSkinType.Skin3, walk.Current.Key);
        Assert.False(new SerializableDictionary<string, bool>().GetEnumerator().MoveNext());
    }

    /// <summary>
    /// The cases are no file, an empty file, JSON cut short, and valid JSON that is a string and
    /// not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"Collected\":")]
    [InlineData("\"text\"")]
    public void A_failed_load_reports_not_loaded_and_leaves_an_empty_file(string? content)
    {
        if (content != null) File.WriteAllText(PathOf("3.json"), content);
        // Starts as true so that the false checked below must have been set by the load.
        bool isLoaded = true;

        LevelData? data = ClassSerializer<LevelData>.DeserializerClass("3.json", ref isLoaded);

        Assert.Null(data);
        Assert.False(isLoaded);
        Assert.Equal("", File.ReadAllText(PathOf("3.json")));
        // A .bad copy is expected only where there was content to keep. For null and empty text
        // there is none, though an empty 3.json exists afterwards in all four cases.
        Assert.Equal(!string.IsNullOrEmpty(content), File.Exists(PathOf("3.json.bad")));
    }

    [Fact]
    public void A_saved_record_loads_back()
    {
        var data = new LevelData();
        data.Collected.Add("a", true);
        Assert.True(ClassSerializer<LevelData>.SerializeClass(data, "8.json"));
        // Starts as false here, so the load must set it to true.
        bool isLoaded = false;

        LevelData? back = ClassSerializer<LevelData>.DeserializerClass("8.json", ref isLoaded);

        Assert.True(isLoaded);
        Assert.True(back!.Collected["a"]);
        Assert.False(File.Exists(PathOf("8.json.tmp")));
    }

    [Fact]
    public void Names_that_climb_out_of_the_data_folder_are_refused()
    {
        // A path beside the data folder, reached by a name that starts with a step up. The fresh
        // Guid means that a file found there could only come from this test.
        string outside = Path.Combine(Path.GetDirectoryName(_folder)!, "ragblade-escape-" + Guid.NewGuid().ToString("N") + ".json");
        string name = Path.Combine("..", Path.GetFileName(outside));
        bool isLoaded = true;

        // Both directions refuse through their results and do not throw: saving returns false,
        // loading returns null and clears isLoaded.
        Assert.False(ClassSerializer<LevelData>.SerializeClass(new LevelData(), name));
        Assert.Null(ClassSerializer<LevelData>.DeserializerClass(name, ref isLoaded));
        Assert.False(isLoaded);
        Assert.False(File.Exists(outside));
    }
}
