namespace Varnholt;

/// <summary>The reward branch of the template's win screen.</summary>
public enum LevelCompleteReward
{
    ChestRoom = 0,
    Gift = 1,
    BonusLevel = 2,
}
