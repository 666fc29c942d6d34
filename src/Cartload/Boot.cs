using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Cartload;

/// <summary>What every mode shares: the data folder, the save file, the build list, the first scene.</summary>
internal sealed class Boot : IDisposable
{
    private Boot(string savePath, string folder)
    {
        SavePath = savePath;
        DataFolderPath = folder;
    }

    public string SavePath { get; }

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
        var path = DataFolder.SaveFilePath(folder);
        try
        {
            PlayerStore.Use(new SqliteKeyValueStore(path));
        }
        catch (StorageException e) when (e.DiskRefused)
        {
            // A read-only folder or a full disk must not keep the game from starting on what is saved.
            PlayerStore.UseUnsaved(SqliteKeyValueStore.ReadOnlyCopy(path), e);
        }

        SceneManager.SetBuildList(GameScenes.BuildList());
        return new Boot(path, folder);
    }

    /// <summary>Builds the start-up scene; later scenes load from there.</summary>
    public static void LoadStartScene() => SceneManager.LoadSceneNow(0);

    public void Dispose()
    {
        try
        {
            // What can be saved is saved; a disk that refuses is told once, here or before.
            PlayerStore.Commit();
        }
        finally
        {
            Host.Reset();
        }
    }
}
