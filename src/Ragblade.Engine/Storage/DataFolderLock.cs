using System.Text;

namespace Ragblade.Engine.Storage;

/// <summary>
/// Holds the data folder for one running copy of the game: a lock file kept open without sharing, so a
/// second copy on the same folder cannot take it and two runs never write over each other's saves.
/// The operating system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the lock of <paramref name="folder"/>, making the folder if needed; throws <see cref="DataFolderLockedException"/> when another copy holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new DataFolderLockedException(folder);
        }
        var held = new DataFolderLock(stream, path);
        held.WriteHolder();
        return held;
    }

    // The holder's process id, for whoever looks into the folder; the lock itself is the open file.
    private void WriteHolder()
    {
        try
        {
            byte[] text = Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            _stream.SetLength(0);
            _stream.Write(text);
            _stream.Flush();
        }
        catch (IOException) { }
    }

    public void Dispose() => _stream.Dispose();
}
