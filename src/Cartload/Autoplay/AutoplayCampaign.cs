using System.Globalization;
using Cartload.Content.Templates;
using Spectre.Console;

namespace Cartload.Autoplay;

/// <summary>
/// The levels played in order as one player would, run by run: run r of every level makes one
/// player's way through them. Keys carry over from level to level; after a level a box picked up
/// is opened and three keys open the chest room (the box first, as the screens after a level go),
/// and the coins of each win are banked. It counts only what the road and the finish give: chests,
/// the gift and the reward buttons add coins on top.
/// </summary>
public static class AutoplayCampaign
{
    public const int KeysForRoom = 3;

    /// <summary>What one player's way through the levels met after each level.</summary>
    public sealed record Visit(int Level, int Keys, int Boxes, bool Room, bool Box, int Coins);

    /// <summary>The way of every run number through the levels, in level order.</summary>
    public static List<List<Visit>> Ways(IReadOnlyList<RunResult> results, ThrottlePolicy policy)
    {
        ArgumentNullException.ThrowIfNull(results);
        var ways = new List<List<Visit>>();
        foreach (var run in results.Where(r => r.Policy == policy).Select(r => r.Run).Distinct().Order())
        {
            var keys = 0;
            var owed = false;
            var coins = 0;
            var way = new List<Visit>();
            foreach (var r in results.Where(r => r.Policy == policy && r.Run == run).OrderBy(r => r.Level))
            {
                keys += r.Keys;
                owed |= r.Chests > 0;
                coins += r.Outcome == RunOutcome.Win ? r.Reward : 0;
                var box = owed;
                owed = false;
                var room = keys >= KeysForRoom;
                if (room)
                {
                    keys = 0;
                }

                way.Add(new Visit(r.Level, r.Keys, r.Chests, room, box, coins));
            }

            ways.Add(way);
        }

        return ways;
    }

    /// <summary>The policy whose ways are reported: careful when it was played, else the first.</summary>
    public static ThrottlePolicy? Reported(IReadOnlyList<RunResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var played = results.Select(r => r.Policy).Distinct().Order().ToList();
        return played.Contains(ThrottlePolicy.Careful) ? ThrottlePolicy.Careful : played.Count > 0 ? played[0] : null;
    }

    /// <summary>The table and, under it, the summary lines.</summary>
    public static void Print(IReadOnlyList<RunResult> results, SkinSet? skins)
    {
        if (Reported(results) is not { } policy)
        {
            return;
        }

        AnsiConsole.Write(Table(results, policy));
        foreach (var line in Summary(Ways(results, policy), skins))
        {
            AnsiConsole.WriteLine(line);
        }
    }

    public static Table Table(IReadOnlyList<RunResult> results, ThrottlePolicy policy)
    {
        var ways = Ways(results, policy);
        var name = policy.ToString().ToLowerInvariant();
        var table = new Table().Title($"Keys, boxes and coins: run r of every level in order, {name} ({ways.Count} players)");
        foreach (var column in new[] { "level", "keys picked", "boxes picked", "chest-room visits", "box visits", "coins banked by then (median)" })
        {
            table.AddColumn(column);
        }

        var levels = ways.Count == 0 ? [] : ways[0].Select(v => v.Level).ToList();
        for (var i = 0; i < levels.Count; i++)
        {
            var at = ways.Where(w => w.Count > i).Select(w => w[i]).ToList();
            table.AddRow(Num(levels[i]), Num(at.Sum(v => v.Keys)), Num(at.Sum(v => v.Boxes)), Num(at.Count(v => v.Room)), Num(at.Count(v => v.Box)), Num(Median(at.Select(v => v.Coins))));
        }

        var all = ways.SelectMany(w => w).ToList();
        table.AddRow("all", Num(all.Sum(v => v.Keys)), Num(all.Sum(v => v.Boxes)), Num(all.Count(v => v.Room)), Num(all.Count(v => v.Box)), "");
        return table;
    }

    /// <summary>First chest room and first box (median and latest over the players), the levels between two visits, and when the coin skins become affordable.</summary>
    public static List<string> Summary(List<List<Visit>> ways, SkinSet? skins)
    {
        ArgumentNullException.ThrowIfNull(ways);
        var lines = new List<string>
        {
            "first chest room: " + First(ways, v => v.Room),
            "first box: " + First(ways, v => v.Box),
        };

        var gaps = new List<int>();
        var longest = 0;
        foreach (var way in ways)
        {
            var last = way.Count > 0 ? way[0].Level - 1 : 0;
            foreach (var v in way.Where(v => v.Room || v.Box))
            {
                if (last >= way[0].Level)
                {
                    gaps.Add(v.Level - last);
                }

                last = v.Level;
            }

            if (way.Count > 0)
            {
                longest = Math.Max(longest, way[^1].Level - last);
            }
        }

        lines.Add(gaps.Count == 0
            ? "levels from one visit to the next: no two visits"
            : $"levels from one visit (room or box) to the next: {gaps.Min()} to {gaps.Max()}, median {Median(gaps)}; {gaps.Count(g => g is >= 3 and <= 5)} of {gaps.Count} within 3-5; longest stretch without one at the end: {longest}");

        if (skins is not null)
        {
            var prices = skins.CoinSkins.Select(s => s.Price).ToList();
            if (prices.Count > 0)
            {
                lines.Add($"first coin skin ({prices.Min()} coins): " + First(ways, v => v.Coins >= prices.Min()));
                lines.Add($"whole coin catalogue ({prices.Sum()} coins): " + First(ways, v => v.Coins >= prices.Sum()));
            }
        }

        return lines;
    }

    private static string First(List<List<Visit>> ways, Func<Visit, bool> met)
    {
        var firsts = ways.Select(w => w.FirstOrDefault(met)?.Level).ToList();
        var reached = firsts.Where(l => l is not null).Select(l => l!.Value).ToList();
        if (reached.Count == 0)
        {
            return "never, in these levels";
        }

        var never = firsts.Count - reached.Count;
        return $"level {Median(reached)} (median), {reached.Max()} at the latest" + (never > 0 ? $"; {never} of {firsts.Count} never in these levels" : string.Empty);
    }

    private static int Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[(sorted.Count - 1) / 2];
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
