using System.Globalization;
using Cartload.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Cartload.Engine.Storage;

/// <summary>
/// Decides at open whether an existing save file is readable, and moves an unreadable one aside
/// (with its -wal, -shm and -journal) so the player's bytes are kept and a fresh save can start.
/// When only the sidecars make it unreadable (a stale -wal restored with a backup, another save's),
/// just they are moved aside and the file goes on.
/// </summary>
internal static class SaveFileCheck
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCannotOpen = 14;

    private static readonly string[] Sidecars = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Moves aside what makes an existing save file unusable, if anything: the sidecars alone when the
    /// file reads well without them, else the file with its sidecars.
    /// </summary>
    public static void SetAsideDamage(string path)
    {
        if (FindDamage(path) is not { } damage)
        {
            if (StrangeWal(path) is { } strange)
            {
                MoveSidecarsAside(path, strange);
            }

            return;
        }

        if (Sidecars.Any(s => File.Exists(path + s)) && FindDamage(path, withSidecars: false) is null)
        {
            MoveSidecarsAside(path, damage + " with the -wal beside it, but reads well alone");
        }
        else
        {
            MoveAside(path, damage);
        }
    }

    /// <summary>Why the save file cannot be used, or null when it is fine (or newer than this build).</summary>
    /// <param name="withSidecars">Whether its -wal, -shm and -journal take part, as they do when SQLite opens it.</param>
    public static string? FindDamage(string path, bool withSidecars = true)
    {
        if (new FileInfo(path).Length == 0)
        {
            return "is empty";
        }

        return InScratchCopy(path, withSidecars, Inspect, null);
    }

    /// <summary>
    /// Why the -wal beside a readable save is not the save's own, or null when it is (or there is none,
    /// or the save is from before files said which -wal is theirs). Every commit writes the save's id
    /// and its session number, and a quit moves the number on and leaves no -wal; so a -wal whose
    /// last commit names another save, or an earlier session than the file, would take the save back.
    /// </summary>
    public static string? StrangeWal(string path)
    {
        if (!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0 || ReadMark(path, immutable: true) is not { } alone)
        {
            return null;
        }

        var withWal = InScratchCopy(path, withSidecars: true, copy => ReadMark(copy, immutable: false), null);
        return withWal switch
        {
            null => "has a -wal beside it that does not say which save it belongs to",
            var w when w.Value.Id != alone.Id => "has a -wal beside it from another save",
            var w when w.Value.Session < alone.Session => "has a -wal beside it from an earlier session than the file",
            var w when w.Value.Session > alone.Session + 1 => "has a -wal beside it from a later session than the file",
            _ => null,
        };
    }

    /// <summary>The save's id and session number as the file holds them, or null when it holds none.</summary>
    private static (long Id, long Session)? ReadMark(string path, bool immutable)
    {
        // Immutable: SQLite reads the file as it is, without its -wal, and makes no -shm.
        var source = immutable ? new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = immutable ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT (SELECT value FROM meta WHERE name = 'save_id'), (SELECT value FROM meta WHERE name = 'session')";
            using var reader = command.ExecuteReader();
            return reader.Read() && !reader.IsDBNull(0) && !reader.IsDBNull(1) ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
        }
        catch (SqliteException)
        {
            // No mark table (a save from before marks), or a file caught mid-checkpoint: nothing to compare.
            return null;
        }
    }

    /// <summary>
    /// Runs <paramref name="look"/> on a scratch copy of the file. Opening in place is not harmless: on
    /// close SQLite checkpoints and deletes the -wal and -shm it found, even when the file turns out to
    /// be damaged; a copy keeps the originals byte for byte until we know what to do with them. The copy
    /// goes beside the save, else in the temporary folder; where neither takes it, <paramref name="none"/>.
    /// </summary>
    private static T InScratchCopy<T>(string path, bool withSidecars, Func<string, T> look, T none)
    {
        var problems = new List<string>();
        foreach (var place in ScratchPlaces(path))
        {
            var scratch = Path.Combine(place, $".{Path.GetFileName(path)}.check-{Guid.NewGuid():N}");
            try
            {
                Directory.CreateDirectory(scratch);
                var copy = Path.Combine(scratch, Path.GetFileName(path));
                File.Copy(path, copy);
                foreach (var suffix in Sidecars)
                {
                    if (withSidecars && File.Exists(path + suffix))
                    {
                        File.Copy(path + suffix, copy + suffix);
                    }
                }

                return look(copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{place}: {e.Message}");
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCannotOpen)
            {
                // A place that cannot hold the copy says nothing about the save itself.
                problems.Add($"{place}: {SqliteText.Plain(e)}");
            }
            finally
            {
                TryRemoveScratch(scratch);
            }
        }

        Log.Warning($"Could not make a scratch copy to check the save file {path} ({string.Join("; ", problems)}); opening it unchecked.");
        return none;
    }

    private static IEnumerable<string> ScratchPlaces(string path)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } beside)
        {
            yield return beside;
        }

        yield return Path.GetTempPath();
    }

    /// <summary>Moves the file and its sidecars to a dated name that is not taken yet; returns the new path.</summary>
    public static string MoveAside(string path, string damage, string tag = "corrupt")
    {
        var target = FreeName(path, tag);

        // Sidecars first: a -wal left next to a fresh file would be replayed into it.
        MoveSidecars(path, target);
        File.Move(path, target);
        Log.Warning(tag == "corrupt"
            ? $"Save file {path} {damage}; moved it to {target} and started a fresh save."
            : $"Save file {path} {damage}; moved it to {target}.");
        return target;
    }

    /// <summary>Moves only the sidecars to a dated name (the file stays and is used); returns the new base path.</summary>
    public static string MoveSidecarsAside(string path, string why)
    {
        var target = FreeName(path, "stale");
        MoveSidecars(path, target);
        var moved = string.Join(", ", Sidecars.Where(s => File.Exists(target + s)).Select(s => target + s));
        Log.Warning($"Save file {path} {why}; moved {moved} aside and kept the save.");
        return target;
    }

    private static string FreeName(string path, string why)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{why}-{stamp}";
        for (var n = 2; IsTaken(target); n++)
        {
            target = $"{path}.{why}-{stamp}-{n}";
        }

        return target;
    }

    private static void MoveSidecars(string path, string target)
    {
        foreach (var suffix in Sidecars)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }
    }

    private static string? Inspect(string copy)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = copy,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            var check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (check != "ok")
            {
                return $"failed quick_check ({FirstProblem(check)})";
            }

            if (version > SqliteKeyValueStore.SchemaVersion)
            {
                return null;
            }

            var tables = Convert.ToInt64(
                Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'"),
                CultureInfo.InvariantCulture);
            var saveTables = Convert.ToInt64(
                Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'entries'"),
                CultureInfo.InvariantCulture);
            return tables == 0 ? "has no tables" : saveTables == 0 ? "has no save table" : null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return $"is not a readable database ({SqliteText.Plain(e)})";
        }
    }

    // quick_check can list hundreds of problems under a "*** in database main ***" heading; the first
    // problem is enough for the log.
    private static string FirstProblem(string? report)
    {
        var lines = (report ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
        {
            return "no result";
        }

        var first = lines.FirstOrDefault(line => !line.StartsWith("***", StringComparison.Ordinal)) ?? lines[0];
        return first.Length > 160 ? first[..160] : first;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static bool IsTaken(string target)
    {
        if (File.Exists(target))
        {
            return true;
        }

        foreach (var suffix in Sidecars)
        {
            if (File.Exists(target + suffix))
            {
                return true;
            }
        }

        return false;
    }

    private static void TryRemoveScratch(string scratch)
    {
        // Only our own scratch copies live here; a leftover in the temp folder is harmless.
        try
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Could not remove scratch folder {scratch}: {e.Message}");
        }
    }
}
