using Modules.Saves;

namespace CartGame;

/// <summary>A chest on the road: shown on about half of the runs until collected; collecting one owes the player a surprise box.</summary>
public sealed class GetChest : RoadPickup
{
    public const string KEY_SAVE = "CHEST";
    public const float percentProbabilityCreated = 50.0f;

    public override string KEY => NameLevel + KEY_SAVE;

    protected override float HiddenPercent => percentProbabilityCreated;

    // A second chest before the box is opened still owes one box.
    protected override void Reward()
    {
        using (EconomyLedger.Because(LedgerReason.RoadPickup))
        {
            Modules.Saves.Saves.BoxCollected.Value = 1;
        }
    }
}
