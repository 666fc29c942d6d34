namespace Cartload.Content.Levels;

/// <summary>The tile names level files use; each road style has a template for every one.</summary>
public static class TileNames
{
    public const string Plain = "plain";
    public const string Ramp = "ramp";
    public const string Jump = "jump";
    public const string Bump = "bump";
    public const string Bumps = "bumps";
    public const string PushPad = "pushPad";
    public const string BombPad = "bombPad";
    public const string CargoPad = "cargoPad";
    public const string Key = "key";
    public const string Chest = "chest";
    public const string AntiStuck = "antiStuck";
    public const string HotPlate = "hotPlate";
    public const string LowBeam = "lowBeam";
    public const string StartCap = "startCap";
    public const string EndCap = "endCap";
    public const string Finish = "finish";

    // The rough-ride tiles of the later levels.
    public const string Washboard = "washboard";
    public const string Crest = "crest";
    public const string Rocker = "rocker";

    // The canyon road's speed traps.
    public const string Kicker = "kicker";

    public static IReadOnlyList<string> All { get; } =
    [
        Plain, Ramp, Jump, Bump, Bumps, PushPad, BombPad, CargoPad, Key, Chest, AntiStuck, HotPlate, LowBeam, StartCap, EndCap, Finish,
        Washboard, Crest, Rocker,
        Kicker,
    ];
}
