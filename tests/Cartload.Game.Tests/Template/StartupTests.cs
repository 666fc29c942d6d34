/*
 * Starts cartload.dll in a child dotnet process and judges it by its exit code, its two output
 * streams and the save file it leaves. Run forwards to RunWith with no extra environment, and
 * RunWith gathers both streams while it waits for the exit. Other test classes call these two
 * helpers as well. A data folder belongs to one test, and Dispose removes it.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Cartload.Game.Tests.Template;

/// <summary>The real executable, headless, against a fresh data folder.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Only a unique name is made here, not the folder, so Dispose has to check that it exists.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cartload-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A pooled connection keeps its database file open, which on some systems stops the delete
        // below.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_leaves_the_first_start_values_in_the_save_file()
    {
        var (code, _, error) = Run("--headless", "--frames", "120", "--data-dir", _dataDir);

        Assert.True(code == 0, error);
        // Read-only mode makes Open fail when the run left no save file, instead of creating an
        // empty one.
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "saves.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        Assert.Equal(1L, Scalar(db, "SoundSetting"));
        Assert.Equal(1L, Scalar(db, "VibrationSetting"));
        Assert.Equal(1L, Scalar(db, "FirstApplicationStart"));
        // ExecuteScalar gives null when no row matches, so this asks for the row and not for a
        // certain value.
        Assert.NotNull(Scalar(db, "SelectedStoreItem"));
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames", "many")]
    [InlineData("bench", "nothing")]
    public void A_wrong_argument_gets_the_usage_and_exit_code_2(params string[] args)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains("Usage: cartload", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--data-dir", "--seed", "--dev" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    private static object? Scalar(SqliteConnection db, string key)
    {
        using var cmd = db.CreateCommand();
        // An entry with a null int_value yields its text_value, so one query serves both kinds.
        cmd.CommandText = "SELECT coalesce(int_value, text_value) FROM entries WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar();
    }

    internal static (int Code, string Output, string Error) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>Runs the executable with <paramref name="environment"/> added to this process's environment.</summary>
    internal static (int Code, string Output, string Error) RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "cartload.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        start.ArgumentList.Add(exe);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // Only a guard against a hang; a loaded machine may take its time.
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(true);
            throw new TimeoutException("cartload did not exit");
        }

        return (p.ExitCode, output.Result, error.Result);
    }
}
