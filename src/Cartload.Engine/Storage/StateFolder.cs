using Cartload.Engine.Core;

namespace Cartload.Engine.Storage;

/// <summary>
/// Finds and creates the folder for what the game keeps about its own runs (logs, crash reports,
/// analytics lines): the <c>--state-dir</c> value when given; on Linux <c>$XDG_STATE_HOME/cartload</c>,
/// else <c>~/.local/state/cartload</c>; elsewhere the local application-data folder plus <c>cartload</c>.
/// </summary>
public static class StateFolder
{
    /// <summary>Name of the log folder inside the state folder.</summary>
    public const string LogsFolderName = "logs";

    /// <summary>Resolves and creates the state folder from the real environment.</summary>
    /// <exception cref="StorageException">No usable folder can be found or created.</exception>
    public static string Resolve(string? stateDirOverride) =>
        Resolve(stateDirOverride, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    /// <summary>The logs folder inside <paramref name="stateFolder"/>, created.</summary>
    /// <exception cref="StorageException">The folder cannot be created.</exception>
    public static string LogsFolder(string stateFolder) => Create(Path.Combine(stateFolder, LogsFolderName));

    internal static string Resolve(string? stateDirOverride, Func<string, string?> getEnv, bool linux) =>
        Create(Locate(stateDirOverride, getEnv, linux));

    private static string Create(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StorageException($"Cannot use {Echo.Cut(folder, 300)} as the folder for logs: {Echo.CutIn(e.Message, folder)}", e);
        }

        return folder;
    }

    private static string Locate(string? stateDirOverride, Func<string, string?> getEnv, bool linux)
    {
        if (stateDirOverride != null)
        {
            if (string.IsNullOrWhiteSpace(stateDirOverride))
            {
                throw new StorageException("--state-dir was given an empty folder name.");
            }

            return Path.GetFullPath(stateDirOverride);
        }

        if (!linux)
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(local))
            {
                throw new StorageException("The system reports no local application-data folder for logs; pass --state-dir <folder>.");
            }

            return Path.Combine(local, DataFolder.AppFolderName);
        }

        // As for the data folder: a relative XDG value is invalid and ignored.
        var xdgState = getEnv("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdgState) && Path.IsPathFullyQualified(xdgState))
        {
            return Path.Combine(xdgState, DataFolder.AppFolderName);
        }

        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            throw new StorageException(
                "Cannot find a folder for logs: HOME is unset or not absolute and XDG_STATE_HOME is not set. " +
                "Set one of them or pass --state-dir <folder>.");
        }

        return Path.Combine(home, ".local", "state", DataFolder.AppFolderName);
    }
}
