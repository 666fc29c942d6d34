using System.Diagnostics;
using System.Globalization;
using Cartload.Content.Templates;
using Cartload.Engine.Storage;
using Cartload.Engine.Tests.Storage;
using Modules.Saves;
using Modules.Store;
using Xunit.Abstractions;

namespace Cartload.Game.Tests.Economy;

/// <summary>
/// The real game in a child process buys skins with the roulette and opens chests on a real save file
/// and is killed with SIGKILL: two kills in three at the moment a purchase has charged its coins (the
/// child waits there, inside the coins' change notice, for a word from us), the rest at a random
/// moment a few milliseconds after a random finished action.
/// Whatever it left must be a whole state: the one after its last finished action, or that plus the
/// whole action in flight; never coins charged without their skin, or a skin without its charge.
/// </summary>
[Collection("Host")]
public sealed class EconomyCrashTests(ITestOutputHelper output)
{
    private const int ActionsWanted = 100;

    // What the child's coin cheat adds.
    private const int CheatCoins = 3000;

    // Guards against a hung child only; nothing here is timed.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(10);

    private static readonly Dictionary<string, int> Prices =
        ContentLibrary.Shipped.Skins.All.Settings.ToDictionary(s => s.Id, s => s.Price, StringComparer.Ordinal);

    [Fact]
    public async Task A_killed_game_never_keeps_half_a_purchase_or_half_a_chest()
    {
        var random = new Random(20270101);
        var violations = new List<string>();
        int kills = 0, actions = 0, midPurchase = 0;
        while (actions < ActionsWanted)
        {
            var folder = Directory.CreateTempSubdirectory("cartload-kill-");
            var savePath = Path.Combine(folder.FullName, "saves.db");

            var afterCharge = kills % 3 != 2;
            var run = await RunAndKill(savePath, random.Next(), afterCharge, afterCharge ? random.Next(1, 6) : random.Next(1, 20), random.NextDouble());
            kills++;
            actions += run.Last.Number;
            midPurchase += run.InFlight == "buy" ? 1 : 0;
            if (Check(savePath, run) is { } wrong)
            {
                violations.Add($"kill {kills} (after action {run.Last.Number}, {run.InFlight ?? "nothing"} in flight): {wrong}");
            }

            folder.Delete(recursive: true);
        }

        output.WriteLine($"{kills} kills, {actions} finished actions, {midPurchase} kills with a purchase in flight, {violations.Count} torn saves");
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    /// <summary>Null when the save on disk is a whole state; otherwise what is wrong with it.</summary>
    private static string? Check(string savePath, Run run)
    {
        using var store = new SqliteKeyValueStore(savePath);
        if (CrashChild.IntegrityCheck(savePath) is not "ok" and var integrity)
        {
            return "integrity check: " + integrity;
        }

        var disk = Owned.Read(store);
        foreach (var value in EconomyLedger.Followed)
        {
            var sum = EconomyLedger.Sum(EconomyLedger.Entries(store), value);
            if (sum != store.GetInt(value))
            {
                return $"the ledger of {value} adds up to {sum}, the value is {store.GetInt(value)}";
            }
        }

        var before = run.Last;
        if (disk.SameAs(before))
        {
            return null;
        }

        var gained = disk.Unlocked.Except(before.Unlocked).ToList();
        var lost = before.Unlocked.Except(disk.Unlocked).ToList();
        var paid = before.Coins - disk.Coins;
        var whole = lost.Count == 0 && run.InFlight switch
        {
            "cheat" => gained.Count == 0 && paid == -CheatCoins && disk.Selected == before.Selected,
            "buy" => gained.Count == 1 && paid == Prices[gained[0]] && disk.Selected == gained[0],
            "chest" => (gained.Count == 0 && paid < 0 && disk.Selected == before.Selected)
                || (gained.Count == 1 && paid == 0 && disk.Selected == gained[0]),
            _ => false,
        };
        return whole
            ? null
            : $"after {before} the disk holds {disk} (skins gained [{string.Join(',', gained)}], coins paid {paid})";
    }

    private static async Task<Run> RunAndKill(string savePath, int seed, bool afterCharge, int count, double delayFraction)
    {
        using var guard = new CancellationTokenSource(HangGuard);
        using var child = CrashChild.Start("economy", savePath, seed);
        var run = new Run();
        try
        {
            var seen = 0;
            while (true)
            {
                var line = await child.StandardOutput.ReadLineAsync(guard.Token)
                    ?? throw new InvalidOperationException($"crash child exited early: {await child.StandardError.ReadToEndAsync(guard.Token)}");
                run.Read(line);
                var charged = line.StartsWith("paid ", StringComparison.Ordinal);
                var trigger = afterCharge ? charged : line.StartsWith("done ", StringComparison.Ordinal) && run.Last.Number > 0;
                if (trigger && ++seen == count)
                {
                    break;
                }

                if (charged)
                {
                    await child.StandardInput.WriteLineAsync("go".AsMemory(), guard.Token);
                    await child.StandardInput.FlushAsync(guard.Token);
                }
            }

            // After a finished action: a random moment up to 4 ms on (the next charge, if it comes
            // first, holds the child there).
            var spin = Stopwatch.StartNew();
            var ticks = afterCharge ? 0 : (long)(delayFraction * Stopwatch.Frequency * 0.004);
            while (spin.ElapsedTicks < ticks)
            {
                Thread.SpinWait(20);
            }

            child.Kill();
            await child.WaitForExitAsync(guard.Token);

            // Lines still in the pipe were printed before the kill: they count too.
            var rest = await child.StandardOutput.ReadToEndAsync(guard.Token);
            foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                run.Read(line);
            }

            return run;
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
        }
    }

    /// <summary>What the child said: its last finished action's state and the kind of the one begun after it.</summary>
    private sealed class Run
    {
        public Owned Last { get; private set; } = Owned.Nothing;

        public string? InFlight { get; private set; }

        public void Read(string line)
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "begin":
                    InFlight = parts[2];
                    break;
                case "done":
                    Last = Owned.Parse(parts);
                    InFlight = null;
                    break;
                case "paid":
                    break;
                default:
                    throw new InvalidOperationException($"unexpected line from crash child: {line}");
            }
        }
    }

    private sealed record Owned(int Number, int Coins, string Selected, IReadOnlySet<string> Unlocked)
    {
        public static Owned Nothing { get; } = new(0, 0, "", new HashSet<string>());

        public static Owned Parse(string[] parts)
        {
            string Field(string name) => parts.First(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
            return new Owned(
                int.Parse(parts[1], CultureInfo.InvariantCulture),
                int.Parse(Field("coins"), CultureInfo.InvariantCulture),
                Field("selected"),
                Field("unlocked").Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal));
        }

        public static Owned Read(IKeyValueStore store) => new(
            -1,
            store.GetInt(Saves.SoftCurrencyKey),
            store.GetString(Saves.SelectedStoreItemKey),
            Prices.Keys.Where(id => store.HasKey(id) && store.GetInt(id + StoreItemPrefs.LockedKey) == 0).ToHashSet(StringComparer.Ordinal));

        public bool SameAs(Owned other) => Coins == other.Coins && Selected == other.Selected && Unlocked.SetEquals(other.Unlocked);

        public override string ToString() => $"coins {Coins}, selected '{Selected}', unlocked [{string.Join(',', Unlocked.Order(StringComparer.Ordinal))}]";
    }
}
