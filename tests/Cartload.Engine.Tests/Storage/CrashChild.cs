using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Cartload.Engine.Tests.Storage;

/// <summary>Where the crash tests' child process lives, how to start it, and how they check the file it left.</summary>
internal static class CrashChild
{
    // The CLI tells the processes it starts where its own host lives; fall back to the one on PATH.
    public static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public static string Dll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "crash-child", "Cartload.StoreCrashChild.dll");
        return File.Exists(dll)
            ? dll
            : throw new FileNotFoundException("The crash child is copied here by Storage/StoreCrashChild.targets; rebuild the tests.", dll);
    }

    /// <summary>The child in one of its modes, talking over standard input and output; standard error
    /// is kept for the message when it exits early.</summary>
    public static System.Diagnostics.Process Start(string mode, string savePath, int seed) =>
        System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { Dll(), mode, savePath, seed.ToString(CultureInfo.InvariantCulture) },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;

    /// <summary>SQLite's own verdict on the file: "ok" when it is whole.</summary>
    public static string IntegrityCheck(string savePath)
    {
        using var raw = new SqliteConnection($"Data Source={savePath};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
