using Microsoft.Data.Sqlite;

namespace Cartload.Engine.Storage;

/// <summary>SQLite's own words without the wrapper's decoration, to end a sentence of ours.</summary>
internal static class SqliteText
{
    /// <summary>"SQLite Error 1: 'no such column: kind'." becomes "no such column: kind".</summary>
    public static string Plain(SqliteException e)
    {
        var text = e.Message;
        var open = text.IndexOf('\'', StringComparison.Ordinal);
        var close = text.LastIndexOf('\'');
        var plain = open >= 0 && close > open ? text[(open + 1)..close] : text;
        return plain.Trim().TrimEnd('.');
    }
}
