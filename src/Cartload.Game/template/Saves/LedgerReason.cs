namespace Modules.Saves;

/// <summary>Why coins, keys or owed boxes changed, as the ledger records it.</summary>
public static class LedgerReason
{
    public const string LevelReward = "level reward";
    public const string Bonus = "bonus";
    public const string Chest = "chest";
    public const string Box = "box";
    public const string StoreUnlock = "store unlock";
    public const string Cheat = "cheat";
    public const string RoadPickup = "road pickup";

    /// <summary>What a save from before the ledger already held, so that the ledger adds up from its first line.</summary>
    public const string OpeningBalance = "opening balance";

    /// <summary>A change no caller labelled: recorded all the same, so the sum still holds.</summary>
    public const string Other = "other";
}
