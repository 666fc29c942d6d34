using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Cartload;

/// <summary>What every mode shares: the data folder, the save file, the build list, the first scene.</summary>
internal sealed class Boot : IDisposable
{
    private readonly SqliteKeyValueStore _store;

    private Boot(SqliteKeyValueStore store, string folder)
    {
        _store = store;
        DataFolderPath = folder;
    }

    public string SavePath => _store.FilePath;

    /// <summary>The folder of the save file: replays are kept beside it.</summary>
    public string DataFolderPath { get; }

    /// <summary>Opens the saves and registers the scenes; throws <see cref="StorageException"/> on an unusable home.</summary>
    public static Boot Start(string? dataDir, int? seed, bool dev)
    {
        Application.IsDevelopmentBuild = dev;
        CrashReport.DevelopmentBuild = dev;
        Log.MinimumLevel = dev ? LogLevel.Debug : LogLevel.Info;
        if (seed is { } s)
        {
            GameRandom.Seed(s);
        }

        var folder = DataFolder.Resolve(dataDir);
        var store = new SqliteKeyValueStore(DataFolder.SaveFilePath(folder));
        PlayerStore.Use(store);
        SceneManager.SetBuildList(GameScenes.BuildList());
        return new Boot(store, folder);
    }

    /// <summary>Builds the start-up scene; later scenes load from there.</summary>
    public static void LoadStartScene() => SceneManager.LoadSceneNow(0);

    public void Dispose()
    {
        try
        {
            // What can be saved is saved; a disk that refuses was already told to the player.
            _store.Flush();
        }
        catch (StorageException e)
        {
            Log.Error($"Could not save at exit: {e.Message}");
        }
        finally
        {
            Host.Reset();
        }
    }
}
