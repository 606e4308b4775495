namespace Progress;

/// <summary>The kinds of record the game writes to its data folder (besides the window's settings, which the engine keeps).</summary>
public static class SavedRecords
{
    public static readonly IReadOnlyList<Type> Types = new[] { typeof(ProgressObserver), typeof(LevelData) };
}
