using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>What the win card asks about the player's best run of the level just won; the game's replay keeper answers.</summary>
public static class BestRun
{
    /// <summary>True when the run just won beat the level's best run kept before it.</summary>
    public static Func<bool>? IsNew { get; set; }

    /// <summary>Plays the level just won once more, against its best run as a ghost; null when there is nothing to race.</summary>
    public static Action? RaceAgain { get; set; }

    internal static void ResetStatics()
    {
        IsNew = null;
        RaceAgain = null;
    }
}

/// <summary>On the win card: "NEW BEST!" when the run beat the best one, and the offer to race it again.</summary>
public sealed class BestRunNotice : Behaviour
{
    public GameObject? _newBest;
    public GameObject? _raceAgain;

    // Asked while the card shows: the run is kept at its outcome, a moment before the card opens.
    protected override void Update()
    {
        Show(_newBest, BestRun.IsNew?.Invoke() == true);
        Show(_raceAgain, BestRun.RaceAgain is not null);
    }

    private static void Show(GameObject? item, bool shown)
    {
        if (item is not null && item.ActiveSelf != shown)
        {
            item.SetActive(shown);
        }
    }
}

/// <summary>The win card's "race your best again" link.</summary>
public sealed class RaceBestAgainButton : Behaviour
{
    public void OnClick() => BestRun.RaceAgain?.Invoke();
}
