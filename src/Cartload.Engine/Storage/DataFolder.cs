using Cartload.Engine.Core;

namespace Cartload.Engine.Storage;

/// <summary>
/// Finds and creates the folder the player's saves live in: the <c>--data-dir</c> value when given;
/// on Linux <c>$XDG_DATA_HOME/cartload</c>, else <c>~/.local/share/cartload</c>; elsewhere the
/// platform's application-data folder plus <c>cartload</c>.
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder inside the platform data folder.</summary>
    public const string AppFolderName = "cartload";

    /// <summary>Name of the save file inside the data folder.</summary>
    public const string SaveFileName = "saves.db";

    /// <summary>Resolves and creates the data folder from the real environment.</summary>
    /// <exception cref="StorageException">No usable folder can be found or created.</exception>
    public static string Resolve(string? dataDirOverride) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable);

    /// <summary>Resolves and creates the data folder, reading environment variables through <paramref name="getEnv"/>.</summary>
    /// <exception cref="StorageException">No usable folder can be found or created.</exception>
    public static string Resolve(string? dataDirOverride, Func<string, string?> getEnv) =>
        Resolve(dataDirOverride, getEnv, OperatingSystem.IsLinux());

    /// <summary>The save file's path inside <paramref name="folder"/>.</summary>
    public static string SaveFilePath(string folder) => Path.Combine(folder, SaveFileName);

    internal static string Resolve(string? dataDirOverride, Func<string, string?> getEnv, bool linux)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        var folder = Locate(dataDirOverride, getEnv, linux);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StorageException($"Cannot use {Echo.Cut(folder, 300)} as the data folder for saves: {Echo.CutIn(e.Message, folder)}", e);
        }

        return folder;
    }

    private static string Locate(string? dataDirOverride, Func<string, string?> getEnv, bool linux)
    {
        if (dataDirOverride != null)
        {
            if (string.IsNullOrWhiteSpace(dataDirOverride))
            {
                throw new StorageException("--data-dir was given an empty folder name.");
            }

            return Path.GetFullPath(dataDirOverride);
        }

        if (!linux)
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrEmpty(appData))
            {
                throw new StorageException(
                    "The system reports no application-data folder to keep saves in; pass --data-dir <folder>.");
            }

            return Path.Combine(appData, AppFolderName);
        }

        // The XDG rules say a relative value is invalid and must be ignored.
        var xdgDataHome = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }

        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home))
        {
            throw new StorageException(
                "Cannot find a data folder for saves: HOME is unset or empty and XDG_DATA_HOME is not set. " +
                "Set one of them or pass --data-dir <folder>.");
        }

        if (!Path.IsPathFullyQualified(home))
        {
            throw new StorageException(
                $"Cannot find a data folder for saves: HOME (\"{home}\") is not an absolute path. " +
                "Fix it or pass --data-dir <folder>.");
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
