namespace Varnholt;

/// <summary>Where in the game an advertisement would be shown; the numbers are fixed, and two names share 0.</summary>
public enum AdPlacement
{
    WinOpenGift = 0,
#pragma warning disable CA1069 // two places share 0 on purpose: reports cannot tell them apart
    WinGetCoins = 0,
#pragma warning restore CA1069
    ChestGetKeys = 1,
    ShopGetCoins = 2,
    GiftClaim = 3,
    SurpriseBoxOpen = 4,
    SurpriseBoxMultiply = 5,
    ChestNoThanks = 10,
    WinNoThanks = 12,
    BattleLoseNoThanks = 13,
    SurpriseBoxNoThanks = 14,
    GiftNoThanks = 15,
    GameplayLose = 16,
    Banner = 20,
    Unknown = 21,
}
