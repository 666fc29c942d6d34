/*
 * Makes the real executable crash, or gives it a state folder it cannot write, and checks the exit
 * code, standard error, crash report and log file. Each test works under a temporary root of its
 * own, with Data and State as the folders handed to the child process. The crash test depends on
 * the order of its runs, because a start reports the crash of the run before it. The fault test
 * prepares the broken folder first and then starts the child once.
 */
using Cartload.Game.Tests.Template;
using Microsoft.Data.Sqlite;

namespace Cartload.Game.Tests.Tools;

/// <summary>The real executable, crashed on purpose: the report, the one line, the exit code, the next start.</summary>
public sealed class CrashRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cartload-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// This path and the two below are only computed; the folders exist once a test or the
    /// executable makes them.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    private string State => Path.Combine(_root, "state");

    private string Logs => Path.Combine(State, "logs");

    [Fact]
    public void A_forced_crash_writes_the_report_says_where_in_one_line_and_exits_non_zero()
    {
        // The crash option is accepted only together with --dev, as the next test shows.
        var (code, _, error) = StartupTests.Run("--headless", "--frames", "60", "--dev", "--crash-test", "--data-dir", Data, "--state-dir", State);

        Assert.Equal(70, code);
        // Exactly one report may exist, and its path is kept to be matched against the messages of
        // this run and the next.
        var report = Assert.Single(Directory.GetFiles(Logs, "crash-*.txt"));
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("crashed", StringComparison.Ordinal) && l.Contains(report, StringComparison.Ordinal));
        // Lines of a .NET stack trace begin this way, so the trace must stay out of standard
        // error.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        var text = File.ReadAllText(report);
        Assert.Contains("CrashTestException", text, StringComparison.Ordinal);
        Assert.Contains("Development build: yes", text, StringComparison.Ordinal);
        Assert.Contains("OS: ", text, StringComparison.Ordinal);
        Assert.Contains("Last ", text, StringComparison.Ordinal);
        Assert.Contains("Unhandled exception", File.ReadAllText(Path.Combine(Logs, "cartload.log")), StringComparison.Ordinal);

        var (again, _, said) = StartupTests.Run("--headless", "--frames", "5", "--data-dir", Data, "--state-dir", State);
        Assert.Equal(0, again);
        Assert.Contains("The last run crashed; the report is " + report, said, StringComparison.Ordinal);

        // The notice is given once: the second run has already told of the crash, so a third over
        // the same folders says nothing.
        var (_, _, quiet) = StartupTests.Run("--headless", "--frames", "5", "--data-dir", Data, "--state-dir", State);
        Assert.DoesNotContain("last run crashed", quiet, StringComparison.Ordinal);
    }

    [Fact]
    public void Logs_go_beside_the_data_folder_when_only_it_is_given_and_a_crash_test_needs_dev()
    {
        var (code, _, error) = StartupTests.Run("--headless", "--frames", "1", "--crash-test", "--data-dir", Data);

        Assert.Equal(2, code);
        Assert.Contains("--dev", error, StringComparison.Ordinal);
        // The folder is checked first because GetFiles throws when it is missing, and a missing
        // folder also means that no report was written.
        Assert.False(Directory.Exists(Path.Combine(Data, "state", "logs")) && Directory.GetFiles(Path.Combine(Data, "state", "logs"), "crash-*").Length > 0);

        var (ok, _, _) = StartupTests.Run("--headless", "--frames", "3", "--data-dir", Data);
        Assert.Equal(0, ok);
        Assert.True(File.Exists(Path.Combine(Data, "state", "logs", "cartload.log")));
    }

    [Theory]
    [InlineData("--headless", "--frames", "3")]
    [InlineData("autoplay", "--levels", "1", "--runs", "1", "--seed", "1", "--quiet")]
    public void With_only_a_data_folder_the_logs_go_beside_it_never_into_the_players_state_folder(params string[] command)
    {
        var players = Path.Combine(_root, "players-state");
        // XDG_STATE_HOME names the user's state folder on Linux. Pointing it into the test root
        // lets a stray write be seen without touching the real folder.
        var (code, _, error) = StartupTests.RunWith(new Dictionary<string, string> { ["XDG_STATE_HOME"] = players }, [.. command, "--data-dir", Data]);

        Assert.True(code == 0, error);
        Assert.True(File.Exists(Path.Combine(Data, "state", "logs", "cartload.log")), "no log beside the data folder");
        Assert.False(Directory.Exists(Path.Combine(players, "cartload")), "the run wrote into the player's state folder");
    }

    /// <summary>
    /// Pairs a fault with the command that meets it. The switch below matches the fault by its text
    /// and sends one it does not know to the analytics case, so a new fault needs a case of its
    /// own.
    /// </summary>
    public static TheoryData<string, string> StateFaults => new()
    {
        { "a full log disk", "headless" },
        { "a full log disk", "autoplay" },
        { "a log file that cannot be opened", "headless" },
        { "a log file that cannot be opened", "autoplay" },
        { "a logs folder that cannot be made", "headless" },
        { "a full analytics disk", "headless" },
    };

    [Theory]
    [MemberData(nameof(StateFaults))]
    public void A_state_folder_that_cannot_be_written_is_said_in_one_line_and_the_run_ends_with_its_own_code(string fault, string command)
    {
        // This also creates the root and State above it, which the links made below need.
        Directory.CreateDirectory(Logs);
        switch (fault)
        {
            // /dev/full opens like a file and fails every write, as a disk that has filled.
            case "a full log disk":
                File.CreateSymbolicLink(Path.Combine(Logs, "cartload.log"), "/dev/full");
                break;
            case "a log file that cannot be opened":
                // A folder under the log file's name makes opening it as a file fail.
                Directory.CreateDirectory(Path.Combine(Logs, "cartload.log"));
                break;
            case "a logs folder that cannot be made":
                // The folder just made must go first, since a file cannot take the name of an
                // existing folder.
                Directory.Delete(Logs);
                File.WriteAllText(Logs, "not a folder");
                break;
            default:
                // Analytics are written once the privacy policy is accepted.
                Directory.CreateDirectory(Data);
                // The block closes the store before the child process opens the same save file.
                using (var store = new Engine.Storage.SqliteKeyValueStore(Engine.Storage.DataFolder.SaveFilePath(Data)))
                {
                    store.SetInt(Modules.Saves.Saves.PrivacyPolicyKey, 1);
                    store.Flush();
                }

                File.CreateSymbolicLink(Path.Combine(State, "analytics.jsonl"), "/dev/full");
                break;
        }

        string[] run = command == "headless"
            ? ["--headless", "--frames", "30", "--data-dir", Data, "--state-dir", State]
            : ["autoplay", "--levels", "1", "--runs", "1", "--seed", "1", "--quiet", "--data-dir", Data, "--state-dir", State];
        var (code, _, error) = StartupTests.Run(run);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.DoesNotContain("Unhandled exception", error, StringComparison.Ordinal);
        // Either wording counts, depending on whether writing or opening failed.
        var said = error.Split('\n').Where(l => l.Contains("could not be written", StringComparison.Ordinal) || l.Contains("without a log file", StringComparison.Ordinal));
        // Exactly one line: silence fails, and so does a message repeated for each failed write.
        Assert.Single(said);
    }
}
