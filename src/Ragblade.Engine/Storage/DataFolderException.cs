namespace Ragblade.Engine.Storage;

/// <summary>The data folder cannot be found or used; the message says which setting to change.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message) : base(message) { }
}
