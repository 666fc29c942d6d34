using System.Globalization;
using Cartload.Engine.Core;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Cartload.Engine.Storage;

/// <summary>
/// The desktop store: one SQLite file in WAL mode with synchronous=NORMAL, so a killed process keeps
/// every flushed value and never half a flush. Everything is read into memory at open and writes stay
/// pending until <see cref="Flush"/>, which commits them in one transaction. An existing file that is
/// not a readable save is moved aside at open (see <see cref="SaveFileCheck"/>) and a fresh one starts.
/// Dispose closes the file and drops unflushed writes. Main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : CachedKeyValueStore
{
    /// <summary>Version of the table layout, kept in PRAGMA user_version.</summary>
    public const int SchemaVersion = 1;

    private const long IntKind = 0;
    private const long TextKind = 1;

    private const string CreateSchemaSql =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
        "int_value INTEGER, text_value TEXT); PRAGMA user_version = 1;";

    private const string UpsertSql =
        "INSERT INTO entries (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
        "text_value = excluded.text_value";

    // Every commit also writes the save's session number as the file holds it (another connection's
    // quit may have moved it on), so the commit's pages in a -wal say which session wrote them
    // (see SaveFileCheck.StrangeWal).
    private const string MarkSql = "UPDATE meta SET value = value WHERE name = 'session'";

    private const string CreateMarksSql =
        "CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); " +
        "INSERT OR IGNORE INTO meta (name, value) VALUES ('save_id', $id), ('session', 0);";

    private readonly SqliteConnection _connection;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _deleteAllPending;

    // The writes of a flush go through statements prepared once on the connection (made on the first
    // flush, dropped when the connection closes): a flush every few frames then allocates nothing.
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _rollback;
    private sqlite3_stmt? _mark;
    private int _keyIndex;
    private int _kindIndex;
    private int _intIndex;
    private int _textIndex;

    /// <summary>Opens the save file at <paramref name="path"/>, creating it (not its folder) if missing.</summary>
    /// <exception cref="StorageException">The file cannot be opened, or was written by a newer build.</exception>
    public SqliteKeyValueStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        try
        {
            if (File.Exists(FilePath))
            {
                SaveFileCheck.SetAsideDamage(FilePath);
            }

            _connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            _connection.Open();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            var why = OpenFailure(e);
            throw new StorageException($"Cannot open the save file {FilePath}: {why}.", e) { Reason = why, DiskRefused = IsDiskRefusal(e) };
        }

        try
        {
            Configure();
            EnsureSchema();
            Load();
        }
        catch (SqliteException e)
        {
            _connection.Dispose();

            // The file opened, so it is a database: a plain SQL error now means its layout is not a save's.
            var why = e.SqliteErrorCode == 1 ? $"its table is not laid out as a save ({SqliteText.Plain(e)})" : OpenFailure(e);
            throw new StorageException($"Cannot open the save file {FilePath}: {why}.", e) { Reason = why, DiskRefused = IsDiskRefusal(e) };
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the save file.</summary>
    public string FilePath { get; }

    /// <summary>How many flushes this store committed since it was opened (a flush with nothing pending commits nothing).</summary>
    public long Commits { get; private set; }

    /// <summary>Called after each commit with the keys it wrote (the collection is valid only during the call).</summary>
    public Action<IReadOnlyCollection<string>>? WhenCommitted { get; set; }

    /// <summary>Whether a write or a delete-all is waiting for the next flush.</summary>
    public bool HasUnflushedWrites => _deleteAllPending || _dirty.Count > 0;

    public override void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Values.Clear();
        _dirty.Clear();
        _deleteAllPending = true;
    }

    /// <exception cref="StorageException">The commit failed; the writes stay pending for another try.</exception>
    public override void Flush()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!HasUnflushedWrites)
        {
            return;
        }

        if (!_deleteAllPending)
        {
            WritePrepared();
            Commits++;
            WhenCommitted?.Invoke(_dirty);
            _dirty.Clear();
            return;
        }

        try
        {
            using var transaction = _connection.BeginTransaction();
            Execute("DELETE FROM entries", transaction);
            if (_dirty.Count > 0)
            {
                WriteDirty(transaction);
            }

            Execute(MarkSql, transaction);

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            throw new StorageException($"Cannot save to {FilePath}: {e.Message}", e) { Reason = WriteFailure(e.SqliteErrorCode, e.Message) };
        }

        _deleteAllPending = false;
        Commits++;
        WhenCommitted?.Invoke(_dirty);
        _dirty.Clear();
    }

    /// <summary>
    /// Moves the save file (with its sidecars) aside under a dated name with <paramref name="tag"/>
    /// and carries on with a fresh, empty file at the same path. Nothing is deleted. Returns the moved file's path.
    /// </summary>
    /// <exception cref="StorageException">The file could not be moved or the fresh one not created.</exception>
    public string MoveAside(string tag, string why)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);

        // Closing checkpoints the WAL into the file, so the moved file holds every flushed value.
        DropStatements();
        _connection.Close();
        try
        {
            var target = SaveFileCheck.MoveAside(FilePath, why, tag);
            Values.Clear();
            _dirty.Clear();
            _deleteAllPending = false;
            _connection.Open();
            Configure();
            EnsureSchema();
            return target;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot set the save file {FilePath} aside: {e.Message}", e) { Reason = e.Message };
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (disposing)
        {
            DropStatements();
            CloseWhole();
            _connection.Dispose();
        }
    }

    /// <summary>
    /// A quit leaves one file that is whole on its own: the session number moves on (so a -wal kept
    /// from this session no longer matches the file) and everything is checkpointed, leaving no -wal.
    /// A disk that refuses keeps the -wal, which then still holds what it held.
    /// </summary>
    private void CloseWhole()
    {
        if (_connection.State != System.Data.ConnectionState.Open)
        {
            return;
        }

        try
        {
            // Another connection still using the file (the ledger command beside a running game)
            // blocks the checkpoint: the session then ends with that connection's quit, not this one.
            if (!CheckpointCompletes())
            {
                Log.Debug($"Save file {FilePath} is still open elsewhere; left its checkpoint to the last one to close it.");
                return;
            }

            Execute("UPDATE meta SET value = value + 1 WHERE name = 'session'", null);
            CheckpointCompletes();
        }
        catch (SqliteException e)
        {
            Log.Debug($"Save file {FilePath} was closed without its final checkpoint: {SqliteText.Plain(e)}");
        }
    }

    protected override void OnWrite(string key) => _dirty.Add(key);

    /// <summary>
    /// What the save at <paramref name="path"/> holds, read without writing a byte beside it (no -wal
    /// or -shm is made, and one already there is not read): for a folder the game may not write to.
    /// A missing file gives an empty store.
    /// </summary>
    /// <exception cref="StorageException">The file is there but cannot be read.</exception>
    public static MemoryKeyValueStore ReadOnlyCopy(string path)
    {
        var store = new MemoryKeyValueStore();
        if (!File.Exists(path))
        {
            return store;
        }

        try
        {
            var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            ReadEntries(connection, (key, value) =>
            {
                if (value.IsText)
                {
                    store.SetString(key, value.Text);
                }
                else
                {
                    store.SetInt(key, value.Int);
                }
            });
        }
        catch (SqliteException e)
        {
            store.Dispose();
            throw new StorageException($"Cannot read the save file {path}: {SqliteText.Plain(e)}.", e) { Reason = SqliteText.Plain(e) };
        }

        store.Flush();
        return store;
    }

    private string OpenFailure(Exception e) =>
        IsDiskRefusal(e) && FolderRefusesWrites(FilePath) ? "the save folder is read-only"
        : e is SqliteException s ? WriteFailure(s.SqliteErrorCode, SqliteText.Plain(s)) : e.Message.TrimEnd('.');

    /// <summary>Checkpoints the whole -wal into the file and empties it; false when another connection blocked it.</summary>
    private bool CheckpointCompletes()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";

        // A quit does not wait long for a reader elsewhere.
        command.CommandTimeout = 1;
        using var reader = command.ExecuteReader();
        return reader.Read() && reader.GetInt64(0) == 0;
    }

    private static bool FolderRefusesWrites(string path)
    {
        var probe = Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.probe-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }

            return false;
        }
        catch (IOException e) when (e.HResult == 30 || e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool IsDiskRefusal(Exception e) =>
        e is IOException or UnauthorizedAccessException || (e is SqliteException s && (s.SqliteErrorCode & 0xff) is 8 or 10 or 13 or 14);

    // SQLite's primary result codes: 8 read-only, 13 full, 10 an I/O error, 14 cannot open.
    private static string WriteFailure(int code, string message) => (code & 0xff) switch
    {
        8 => "the save file or its folder is read-only",
        13 => "the disk is full",
        10 => "the disk refused the write",
        14 => "the save file cannot be opened",
        _ => message,
    };

    /// <summary>The pending writes in one transaction through the prepared statements; on failure they stay pending.</summary>
    private void WritePrepared()
    {
        var db = _connection.Handle ?? throw new StorageException($"Cannot save to {FilePath}: the file is closed.") { Reason = "the save file is closed" };
        if (_upsert is null)
        {
            _upsert = Prepare(db, UpsertSql);
            _begin = Prepare(db, "BEGIN");
            _commit = Prepare(db, "COMMIT");
            _rollback = Prepare(db, "ROLLBACK");
            _mark = Prepare(db, MarkSql);
            _keyIndex = raw.sqlite3_bind_parameter_index(_upsert, "$key");
            _kindIndex = raw.sqlite3_bind_parameter_index(_upsert, "$kind");
            _intIndex = raw.sqlite3_bind_parameter_index(_upsert, "$int");
            _textIndex = raw.sqlite3_bind_parameter_index(_upsert, "$text");
        }

        Run(db, _begin!);
        try
        {
            foreach (var name in _dirty)
            {
                var value = Values[name];
                var upsert = _upsert;
                raw.sqlite3_bind_text16(upsert, _keyIndex, name.AsSpan());
                raw.sqlite3_bind_int64(upsert, _kindIndex, value.IsText ? TextKind : IntKind);
                if (value.IsText)
                {
                    raw.sqlite3_bind_null(upsert, _intIndex);
                    raw.sqlite3_bind_text16(upsert, _textIndex, value.Chars);
                }
                else
                {
                    raw.sqlite3_bind_int64(upsert, _intIndex, value.Int);
                    raw.sqlite3_bind_null(upsert, _textIndex);
                }

                Run(db, upsert);
            }

            Run(db, _mark!);
            Run(db, _commit!);
        }
        catch (StorageException)
        {
            raw.sqlite3_step(_rollback!);
            raw.sqlite3_reset(_rollback!);
            throw;
        }
    }

    private sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            var message = raw.sqlite3_errmsg(db).utf8_to_string();
            statement?.Dispose();
            throw new StorageException($"Cannot save to {FilePath}: {message}") { Reason = WriteFailure(rc, message) };
        }

        return statement;
    }

    private void Run(sqlite3 db, sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE)
        {
            var message = raw.sqlite3_errmsg(db).utf8_to_string();
            throw new StorageException($"Cannot save to {FilePath}: {message}") { Reason = WriteFailure(rc, message) };
        }
    }

    private void DropStatements()
    {
        _upsert?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _mark?.Dispose();
        _upsert = _begin = _commit = _rollback = _mark = null;
    }

    private void Configure()
    {
        var mode = Convert.ToString(Scalar("PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"Save file {FilePath} runs in journal mode '{mode}' instead of WAL.");
        }

        Execute("PRAGMA synchronous = NORMAL", null);
    }

    private void EnsureSchema()
    {
        var version = Convert.ToInt32(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new StorageException(
                $"The save file {FilePath} has schema version {version}, newer than this build reads " +
                $"({SchemaVersion}); it was left untouched.")
            { Reason = $"it was written by a newer build (schema version {version}; this build reads {SchemaVersion})" };
        }

        if (version < SchemaVersion)
        {
            using var transaction = _connection.BeginTransaction();
            Execute(CreateSchemaSql, transaction);
            transaction.Commit();
        }

        // A save from before the marks gets them on its first open; older builds ignore the table.
        if (Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'meta'"), CultureInfo.InvariantCulture) == 0
            || Scalar("SELECT value FROM meta WHERE name = 'session'") is null)
        {
            using var transaction = _connection.BeginTransaction();
            using var create = _connection.CreateCommand();
            create.Transaction = transaction;
            create.CommandText = CreateMarksSql;
            create.Parameters.AddWithValue("$id", BitConverter.ToInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) & long.MaxValue);
            create.ExecuteNonQuery();
            transaction.Commit();
        }
    }

    private void Load() => ReadEntries(_connection, (key, value) => Values[key] = value);

    private static void ReadEntries(SqliteConnection connection, Action<string, StoreValue> add)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, text_value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            add(reader.GetString(0), reader.GetInt64(1) == TextKind
                ? StoreValue.OfText(reader.IsDBNull(3) ? "" : reader.GetString(3))
                : StoreValue.OfInt(reader.IsDBNull(2) ? 0 : (int)Math.Clamp(reader.GetInt64(2), int.MinValue, int.MaxValue)));
        }
    }

    private void WriteDirty(SqliteTransaction transaction)
    {
        using var upsert = _connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = UpsertSql;
        var key = upsert.Parameters.Add("$key", SqliteType.Text);
        var kind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var intValue = upsert.Parameters.Add("$int", SqliteType.Integer);
        var textValue = upsert.Parameters.Add("$text", SqliteType.Text);
        foreach (var name in _dirty)
        {
            var value = Values[name];
            key.Value = name;
            kind.Value = value.IsText ? TextKind : IntKind;
            intValue.Value = value.IsText ? DBNull.Value : value.Int;
            textValue.Value = value.IsText ? value.Text : DBNull.Value;
            upsert.ExecuteNonQuery();
        }
    }

    private object? Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql, SqliteTransaction? transaction)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
