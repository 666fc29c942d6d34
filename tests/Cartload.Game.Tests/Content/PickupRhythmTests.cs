using Cartload.Autoplay;
using Cartload.Content.Levels;
using Cartload.Content.Templates;

namespace Cartload.Game.Tests.Content;

/// <summary>
/// The keys and chests the shipped levels lay, as a player who wins every level in order meets
/// them: each pickup shows on half the runs, and one that shows is taken. A level edit that breaks
/// the rhythm of boxes and chest rooms shows here without a sweep of the whole road.
/// </summary>
public sealed class PickupRhythmTests
{
    private const int Players = 2000;

    public static TheoryData<int> Roads => [(int)RoadStyle.Meadow, (int)RoadStyle.Canyon];

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_box_comes_by_level_5_a_chest_room_by_level_6_then_one_of_the_two_every_3_to_5_levels(int style)
    {
        var levels = style == 0 ? ContentLibrary.Shipped.Levels0 : ContentLibrary.Shipped.Levels1;
        var laid = levels.Select(l => (Keys: Count(l, "key"), Chests: Count(l, "chest"))).ToList();
        var random = new Random(2026 + style);
        var results = new List<RunResult>();
        for (var player = 1; player <= Players; player++)
        {
            for (var i = 0; i < laid.Count; i++)
            {
                var keys = Shown(random, laid[i].Keys);
                var chests = Shown(random, laid[i].Chests);
                results.Add(new RunResult(i + 1, ThrottlePolicy.Careful, player, RunOutcome.Win, 10, 10, 7f, 100, keys, chests, 30f, string.Empty));
            }
        }

        var ways = AutoplayCampaign.Ways(results, ThrottlePolicy.Careful);

        var gaps = new List<int>();
        var early = 0;
        foreach (var way in ways)
        {
            var box = way.FirstOrDefault(v => v.Box)?.Level ?? int.MaxValue;
            var room = way.FirstOrDefault(v => v.Room)?.Level ?? int.MaxValue;
            early += box <= 5 && room <= 6 ? 1 : 0;
            var visits = way.Where(v => v.Box || v.Room).Select(v => v.Level).ToList();
            gaps.AddRange(visits.Zip(visits.Skip(1), (a, b) => b - a));
        }

        Assert.True(early >= Players * 0.97, $"{early} of {Players} players met a box by level 5 and the room by level 6");
        var steady = gaps.Count(g => g is >= 3 and <= 5);
        Assert.True(steady >= gaps.Count * 0.95, $"{steady} of {gaps.Count} gaps between visits within 3-5; by length: {string.Join(", ", gaps.GroupBy(g => g).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"))}");
    }

    private static int Count(LevelDefinition level, string tile) =>
        level.Road.FixedGroups?.Sum(g => g.Pieces.Sum(p => p.Count(t => t == tile)) * g.CountRepeat) ?? 0;

    private static int Shown(Random random, int laid)
    {
        var shown = 0;
        for (var i = 0; i < laid; i++)
        {
            shown += random.Next(2);
        }

        return shown;
    }
}
