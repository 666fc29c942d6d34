/*
 * Checks the player's access to their own data on two routes. The export and import commands run
 * in the real executable, where exit codes, messages and files are the evidence. The settings
 * lines run in the test process on a SQLite store, where the opened address and the text of the
 * history list are. Both work under _root, which Dispose deletes.
 */
using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Screens;
using Cartload.Game.Tests.Services;
using Cartload.Game.Tests.Template;
using Microsoft.Data.Sqlite;
using Modules.Saves;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Tools;

/// <summary>The player's own data: the saves commands of the executable, and the settings lines for the folder and the coin history.</summary>
[Collection("Host")]
public sealed class PlayerDataTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cartload-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The second test leaves the static store on a database in _root, so the reset and the
        // pool clearing come before the delete.
        Host.Reset();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Saves_export_and_import_round_trip_through_the_executable_and_a_bad_import_changes_nothing()
    {
        var data = Path.Combine(_root, "data");
        var copy = Path.Combine(_root, "copy.db");
        // A short normal run makes the save that is exported next.
        Assert.Equal(0, StartupTests.Run("--headless", "--frames", "30", "--data-dir", data).Code);

        var (exported, said, _) = StartupTests.Run("saves", "export", copy, "--data-dir", data);
        Assert.Equal(0, exported);
        Assert.Contains(copy, said, StringComparison.Ordinal);

        var junk = Path.Combine(_root, "junk.db");
        File.WriteAllText(junk, "not a save");
        var (refused, _, why) = StartupTests.Run("saves", "import", junk, "--data-dir", data);
        // An unusable file gives 1, apart from the 2 that wrong arguments give.
        Assert.Equal(1, refused);
        Assert.Contains("not a usable Cartload save", why, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(data, "saves.db*"), f => f.EndsWith("saves.db", StringComparison.Ordinal));

        var (imported, told, _) = StartupTests.Run("saves", "import", copy, "--data-dir", data);
        Assert.Equal(0, imported);
        Assert.Contains("kept as", told, StringComparison.Ordinal);
        // One file set aside after two imports: the good one kept the old save and the refused one
        // made no copy.
        Assert.Single(Directory.GetFiles(data, "saves.db.replaced-*"));
    }

    [Fact]
    public void The_settings_lines_show_the_save_folder_and_the_last_changes()
    {
        // SQLite creates a missing database file but not a missing folder.
        Directory.CreateDirectory(_root);
        Host.Reset();
        PlayerStore.Use(new SqliteKeyValueStore(Path.Combine(_root, "saves.db")));
        // keepStore leaves the SQLite store installed above in use.
        using var run = new StartupRun(keepStore: true);
        run.AcceptAndReachStart();
        // The reason holds for changes made inside the block, and the history shows it beside
        // them.
        using (EconomyLedger.Because(LedgerReason.LevelReward))
        {
            Saves.SoftCurrency.Add(40);
        }

        using (EconomyLedger.Because(LedgerReason.RoadPickup))
        {
            Saves.ChestKeys.Add(1);
        }

        var menu = StartupRun.LivePanel(PanelId.GameStart).Transform.Find("Settings Menu")!;
        menu.Find("Save Folder Button")!.GetComponent<Button>()!.Press();
        // The opener records the address, which is the folder in its file URI form.
        Assert.Equal([new Uri(_root).AbsoluteUri], run.Opener.Addresses);

        menu.Find("Coin History Button")!.GetComponent<Button>()!.Press();
        run.Step();
        Assert.Equal(LedgerScreen.PanelNumber, run.CurrentPanel);
        var lines = GameObject.FindObjectOfType<LedgerList>()!._lines!.Value.Split('\n');
        // The newest change comes first, so the key stands above the coins earned before it;
        // trimming drops a carriage return left by the split.
        Assert.Equal(["+1 key   road pickup", "+40 coins   level reward"], lines.Select(l => l.TrimEnd('\r')));
    }
}
