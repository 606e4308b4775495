namespace Ragblade.Engine.Storage;

/// <summary>Another running copy of the game holds the data folder.</summary>
public sealed class DataFolderLockedException : Exception
{
    public DataFolderLockedException(string folder)
        : base($"Another copy of Ragblade is using the data folder '{folder}'. "
            + "Close it first, or pass --data-dir DIR to play with another folder.")
    {
        Folder = folder;
    }

    public string Folder { get; }
}
