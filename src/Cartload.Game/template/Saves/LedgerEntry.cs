namespace Modules.Saves;

/// <summary>One recorded change: which value, by how much, what it came to, why and when (UTC).</summary>
public sealed record LedgerEntry(int Number, string Value, int Delta, int Balance, string Reason, DateTime Time);
