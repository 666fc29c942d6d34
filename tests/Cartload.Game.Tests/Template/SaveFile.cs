using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Cartload.Game.Tests.Template;

/// <summary>
/// A real save file in a fresh temp folder, made the player's store. <see cref="Restart"/> ends the
/// run as a process exit would (unflushed writes are dropped, every single instance forgotten) and
/// opens the same file again.
/// </summary>
internal sealed class SaveFile : IDisposable
{
    private readonly string _folder;

    public SaveFile()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cartload-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        FilePath = Path.Combine(_folder, "saves.db");
        Host.Reset();
        Open();
    }

    public string FilePath { get; }

    /// <summary>The store as it is on disk now, for checking what a run left behind.</summary>
    public static IKeyValueStore Raw => PlayerStore.Current;

    public void Restart()
    {
        Host.Reset();
        Open();
    }

    public void Dispose()
    {
        Host.Reset();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does not make a test wrong.
        }
    }

    private void Open() => PlayerStore.Use(new SqliteKeyValueStore(FilePath));
}
