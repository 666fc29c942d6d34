namespace Cartload.Engine.Storage;

/// <summary>The save data cannot be found, opened or written; the message says which and why.</summary>
public sealed class StorageException : Exception
{
    public StorageException()
        : base("The save data cannot be used.")
    {
    }

    public StorageException(string message)
        : base(message)
    {
    }

    public StorageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Whether the disk refused to let the file be written (read-only, full, an I/O error), rather than the file being wrong.</summary>
    public bool DiskRefused { get; init; }

    /// <summary>Why, in a few words a player can read (the file is read-only, the disk is full).</summary>
    public string Reason
    {
        get => string.IsNullOrEmpty(field) ? Message : field;
        init;
    }
}
