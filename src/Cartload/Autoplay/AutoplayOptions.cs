namespace Cartload.Autoplay;

/// <summary>The command line of <c>cartload autoplay</c>.</summary>
public sealed class AutoplayOptions
{
    public string Levels { get; init; } = "1-12";

    /// <summary>Road style: "0", "1" or "both".</summary>
    public string Style { get; init; } = "0";

    public string Policy { get; init; } = "careful";

    public int Runs { get; init; } = 5;

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public float TimeoutSeconds { get; init; } = 240f;

    public bool Sample { get; init; }

    public bool Quiet { get; init; }

    /// <summary>The player's game speed to play at, percent: 100, 75 or 50.</summary>
    public int GameSpeed { get; init; } = 100;

    /// <summary>Worker processes to play in; 1 plays in this process; null chooses by the cores and the plays.</summary>
    public int? Jobs { get; init; } = 1;
}
