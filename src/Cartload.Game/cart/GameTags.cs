namespace CartGame;

/// <summary>The scene tags the cart game tests.</summary>
public static class GameTags
{
    /// <summary>The finish trigger once the cart has passed it.</summary>
    public const string UNTAGGED = "Untagged";

    /// <summary>The cart; pickups and the anti-stuck block look for it.</summary>
    public const string PLAYER = "PLAYER";

    /// <summary>The level object; its name is what the info text shows.</summary>
    public const string LEVEL = "LEVEL";

    /// <summary>The ground under the road: cargo that touches it is lost.</summary>
    public const string FLOOR = "FLOOR";

    /// <summary>The finish trigger.</summary>
    public const string FINISH = "FINISH";

    /// <summary>Each cargo piece.</summary>
    public const string LOAD = "LOAD";

    /// <summary>The boiler's volume, which slows cargo down.</summary>
    public const string BOILER = "BOILER";

    // Authoring tags; no code tests them.
    public const string PLANE = "PLANE";
    public const string LOOP = "LOOP";
    public const string CAMERA_ANCHOR = "CAMERA_ANCHOR";
    public const string CAMERA_TARGET = "CAMERA_TARGET";
    public const string TITLE = "TITLE";
}
