using Modules.Saves;

namespace CartGame;

/// <summary>A key on the road: shown on about half of the runs until collected; each one counts towards the chest room.</summary>
public sealed class GetKey : RoadPickup
{
    public const string KEY_SAVE = "GAME_KEY";
    public const float percentProbabilityCreated = 50.0f;

    public override string KEY => NameLevel + KEY_SAVE;

    protected override float HiddenPercent => percentProbabilityCreated;

    protected override void Reward()
    {
        using (EconomyLedger.Because(LedgerReason.RoadPickup))
        {
            Modules.Saves.Saves.ChestKeys.Value = Modules.Saves.Saves.ChestKeys.Value + 1;
        }
    }
}
