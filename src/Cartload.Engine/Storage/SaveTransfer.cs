using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Cartload.Engine.Storage;

/// <summary>
/// The player's own copies of the save file, made with SQLite's online backup so a save in use is
/// copied whole. An import is checked completely before it replaces anything, and the save it
/// replaces is kept beside it under a dated name.
/// </summary>
public static class SaveTransfer
{
    /// <summary>Copies the save at <paramref name="savePath"/> to the new file <paramref name="target"/>.</summary>
    /// <exception cref="StorageException">No save to copy, the target exists, or the copy failed; nothing is left half-written.</exception>
    public static void Export(string savePath, string target)
    {
        var to = Path.GetFullPath(target);
        if (!File.Exists(savePath))
        {
            throw new StorageException($"There is no save file at {savePath} to export.");
        }

        if (File.Exists(to) || Directory.Exists(to))
        {
            throw new StorageException($"{to} already exists; export to a new file name.");
        }

        // A scratch name that no file of the player's can have: hidden, and unique to this export.
        var partial = Path.Combine(Path.GetDirectoryName(to)!, $".{Path.GetFileName(to)}.exporting-{Guid.NewGuid():N}");
        try
        {
            // Read-write, so that closing folds the WAL back and leaves no -wal or -shm beside the save.
            Backup(savePath, partial, SqliteOpenMode.ReadWrite);
            File.Move(partial, to);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            TryDelete(partial + "-journal");
            throw new StorageException($"Cannot export the save to {to}: {Plain(e, partial, to)}.", e);
        }
    }

    /// <summary>
    /// Replaces the save at <paramref name="savePath"/> with the save in <paramref name="source"/>, once
    /// that has been read completely. Returns where the replaced save was moved, or null when there was none.
    /// </summary>
    /// <exception cref="StorageException">The file is missing, not a save, damaged or newer than this build; nothing was changed.</exception>
    public static string? Import(string source, string savePath)
    {
        var from = Path.GetFullPath(source);
        if (!File.Exists(from))
        {
            throw new StorageException($"There is no file at {from} to import.");
        }

        if (SaveFileCheck.FindDamage(from) is { } damage)
        {
            throw new StorageException($"{from} is not a usable Cartload save: it {damage}. Nothing was changed.");
        }

        var incoming = savePath + ".importing-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        try
        {
            Backup(from, incoming, SqliteOpenMode.ReadOnly);
            Verify(incoming, from);
            var replaced = File.Exists(savePath)
                ? SaveFileCheck.MoveAside(savePath, "was replaced by an import", "replaced")
                : null;
            File.Move(incoming, savePath);
            return replaced;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot import {from}: {Plain(e, incoming, savePath)}. Nothing was changed.", e);
        }
        finally
        {
            TryDelete(incoming);
            TryDelete(incoming + "-wal");
            TryDelete(incoming + "-shm");
        }
    }

    // Opened as the game opens it: a file newer than this build, or one without the save's table, is refused.
    private static void Verify(string copy, string from)
    {
        if (SaveFileCheck.FindDamage(copy) is { } damage)
        {
            throw new StorageException($"{from} is not a usable Cartload save: it {damage}. Nothing was changed.");
        }

        try
        {
            using var store = new SqliteKeyValueStore(copy);
        }
        catch (StorageException e)
        {
            throw new StorageException($"{from} is not a usable Cartload save: {e.Reason}. Nothing was changed.", e);
        }

        SqliteConnection.ClearAllPools();
    }

    private static void Backup(string from, string to, SqliteOpenMode mode)
    {
        using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = from, Mode = mode, Pooling = false }.ToString());
        using var destination = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = to, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        source.Open();
        destination.Open();
        source.BackupDatabase(destination);

        // The copy is one self-contained file: no -wal or -shm appear when someone opens it later.
        using var journal = destination.CreateCommand();
        journal.CommandText = "PRAGMA journal_mode = DELETE";
        journal.ExecuteNonQuery();
    }

    /// <summary>The failure in a few words, naming the player's file where the message named our scratch copy.</summary>
    private static string Plain(Exception e, string scratch, string shownAs) =>
        (e is SqliteException sqlite ? SqliteText.Plain(sqlite) : e.Message.TrimEnd('.')).Replace(scratch, shownAs, StringComparison.Ordinal);

    private static void TryDelete(string path)
    {
        // Only our own partial copies are removed here.
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Cartload.Engine.Core.Log.Debug($"Could not remove {path}: {e.Message}");
        }
    }
}
