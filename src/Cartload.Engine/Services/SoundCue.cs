namespace Cartload.Engine.Services;

/// <summary>The short sounds a game can ask for; what each sounds like is up to the handler.</summary>
public enum SoundCue
{
    Click = 0,
    Coin = 1,
    Key = 2,
    ChestOpen = 3,
    BoxOpen = 4,
    CargoThud = 5,
    CargoLost = 6,
    Win = 7,
    Lose = 8,
    Blast = 9,
    Landing = 10,
}
