/*
 * Runs the real game headless while its surroundings are broken, and judges each run by exit code,
 * terminal output, log and the save left behind. A test prepares a save through
 * SqliteKeyValueStore, then spoils the temporary folder or the disk, runs the game through
 * StartupTests, and inspects the save from this process. Each prepared save must be flushed and
 * its store disposed before the game starts, since the game opens the same file.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Cartload.Game.Tests.Template;

/// <summary>The real executable against save folders that misbehave: what the player is told, and that nothing saved is lost.</summary>
[Collection("Host")]
public sealed class SaveFolderFaultTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("cartload-faults-").FullName;

    private string DataDir => Path.Combine(_root, "data");

    private string SavePath => Path.Combine(DataDir, "saves.db");

    public void Dispose()
    {
        // A pooled connection can keep the database file open after its store is disposed, so the
        // pools are emptied before the folder is deleted.
        SqliteConnection.ClearAllPools();
        Host.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void An_unusable_temporary_folder_does_not_stop_an_existing_save_from_opening()
    {
        WriteSave(coins: 2010);
        var notAFolder = Path.Combine(_root, "tmp-is-a-file");
        File.WriteAllText(notAFolder, "");

        var (code, _, error) = StartupTests.RunWith(new Dictionary<string, string> { ["TMPDIR"] = notAFolder }, "--headless", "--frames", "1", "--data-dir", DataDir);

        Assert.True(code == 0, error);
        Assert.Equal(2010, ReadCoins());
        // No state folder is named on the command line, so it appears inside the data folder. A
        // journal left beside the save would add an entry and fail this check.
        Assert.Equal(["saves.db", "state"], Directory.EnumerateFileSystemEntries(DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [SmallDiskFact]
    public void A_full_save_disk_is_one_line_once_for_the_whole_run_and_keeps_what_was_saved()
    {
        using var disk = new SmallDisk(kilobytes: 256);
        var data = Path.Combine(disk.Folder, "data");
        var state = Path.Combine(_root, "state");
        // A healthy run first creates the save and the state folder, so the later run meets the
        // full disk with an existing installation.
        Assert.Equal(0, StartupTests.Run("--headless", "--frames", "30", "--data-dir", data, "--state-dir", state).Code);
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "saves.db")))
        {
            store.SetInt("SoftCurrency", 2010);
            store.Flush();
        }

        SqliteConnection.ClearAllPools();
        // Removes the healthy run's log, so that the lines counted below come from the run on the
        // full disk alone.
        File.Delete(Path.Combine(state, "logs", "cartload.log"));
        disk.Fill();

        // The run is long so that a message repeated at each failed save would show up as more
        // than one line.
        var (code, _, error) = StartupTests.Run("--headless", "--frames", "3000", "--data-dir", data, "--state-dir", state);

        Assert.True(code == 0, error);
        var said = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("Remote configuration", StringComparison.Ordinal)).ToList();
        Assert.True(said.Count == 1 && said[0].Contains("progress is not being saved", StringComparison.Ordinal), "on the terminal:\n" + error);
        var logged = File.ReadAllLines(Path.Combine(state, "logs", "cartload.log"))
            .Where(l => (l.Contains("[ERR]", StringComparison.Ordinal) || l.Contains("[WRN]", StringComparison.Ordinal)) && !l.Contains("Remote configuration", StringComparison.Ordinal)).ToList();
        Assert.True(logged.Count == 1, "in the log:\n" + string.Join("\n", logged));
        // Gives the disk room again, so that reopening the store is not itself hindered by the
        // full disk.
        File.Delete(Path.Combine(disk.Folder, "filler"));
        using var kept = new SqliteKeyValueStore(Path.Combine(data, "saves.db"));
        Assert.Equal(2010, kept.GetInt("SoftCurrency"));
    }

    [SmallDiskFact]
    public void A_read_only_save_folder_from_the_start_runs_the_game_on_what_is_saved_and_says_so_once()
    {
        using var disk = new SmallDisk(kilobytes: 256);
        var data = Path.Combine(disk.Folder, "data");
        Directory.CreateDirectory(data);
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "saves.db")))
        {
            store.SetInt("SoftCurrency", 2010);
            store.Flush();
        }

        SqliteConnection.ClearAllPools();
        // Taken after the store is closed and the pools are emptied, so the later comparison, byte
        // by byte, shows changes made by the game only.
        var before = File.ReadAllBytes(Path.Combine(data, "saves.db"));
        disk.MakeReadOnly();

        // The state folder lies outside the read-only disk, which limits the fault to the save
        // folder.
        var (code, _, error) = StartupTests.Run("--headless", "--frames", "300", "--data-dir", data, "--state-dir", Path.Combine(_root, "state"));

        Assert.True(code == 0, error);
        var said = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("Remote configuration", StringComparison.Ordinal)).ToList();
        Assert.True(said.Count == 1 && said[0].Contains("progress is not being saved", StringComparison.Ordinal), "on the terminal:\n" + error);
        Assert.Contains("read-only", said[0], StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "saves.db")));
        Assert.Equal(["saves.db"], Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName));
    }

    private void WriteSave(int coins)
    {
        Directory.CreateDirectory(DataDir);
        using var store = new SqliteKeyValueStore(SavePath);
        store.SetInt("SoftCurrency", coins);
        store.Flush();
    }

    private int ReadCoins()
    {
        using var store = new SqliteKeyValueStore(SavePath);
        return store.GetInt("SoftCurrency");
    }
}
