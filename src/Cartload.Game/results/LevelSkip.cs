using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>
/// Whether the win card now opening follows a skipped level: a skip opens the same card as a win,
/// and the card must not pass the skip off as one.
/// </summary>
public static class LevelSkip
{
    static LevelSkip() => Host.Resetting += Clear;

    public static bool Pending { get; private set; }

    public static void Mark() => Pending = true;

    public static void Clear() => Pending = false;
}

/// <summary>On the skip button, ahead of the skip itself: notes that the next win card is a skip's.</summary>
public sealed class SkipMark : Behaviour
{
    public void OnClick() => LevelSkip.Mark();
}

/// <summary>
/// The win card after a skip: its title says so, and the stars and the cargo line, which would
/// speak of a delivery that never happened, are hidden. Placed after the card's other parts, so
/// it has the last word each time the card opens.
/// </summary>
public sealed class SkippedLevelCard : Behaviour
{
    public const string SkippedTitle = "LEVEL SKIPPED";

    public Text? _title;
    public string _wonTitle = "LEVEL COMPLETE";

    /// <summary>Hidden after a skip; after a win the reward choice decides.</summary>
    public GameObject? _stars;

    /// <summary>Shown exactly when the card follows a win.</summary>
    public GameObject? _cargoLine;

    protected override void OnEnable()
    {
        var skipped = LevelSkip.Pending;
        if (_title is { IsAlive: true } title)
        {
            title.Value = skipped ? SkippedTitle : _wonTitle;
        }

        if (skipped)
        {
            _stars?.SetActive(false);
        }

        _cargoLine?.SetActive(!skipped);
    }

    protected override void OnDisable() => LevelSkip.Clear();
}
