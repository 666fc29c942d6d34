/*
 * Kills a child game process while it opens surprise boxes and compares the save it leaves with
 * what it had reported on its standard output. The test passes each moment to RunAndKill, which
 * feeds the child's lines to a Run, lets the child past earlier stops and kills it at the wanted
 * one. Check then reads an Owned from the same save file and looks for it among the states that
 * Run allows. The order matters: the save is opened only once the child has exited, and its folder
 * is deleted only after Check has disposed the store.
 */
using System.Diagnostics;
using System.Globalization;
using Cartload.Engine.Storage;
using Cartload.Engine.Tests.Storage;
using Modules.Saves;
using Xunit.Abstractions;

namespace Cartload.Game.Tests.Economy;

/// <summary>
/// The real game in a child process opens surprise boxes on a real save file and is killed with SIGKILL
/// while a box's screens run: when its panel has just shown (and consumed it), when its prize is
/// revealed, or when the coins' close was pressed (the child waits at each for a word from us); and
/// in the chest room the box's close opened, before its first chest. The save must hold the box (or
/// the room's keys) still owed, or the box gone with its whole prize; never either gone alone.
/// </summary>
[Collection("Host")]
public sealed class SurpriseBoxCrashTests(ITestOutputHelper output)
{
    private static readonly string[] Moments = ["shown", "revealed", "pressed", "entered"];

    // Guards against a hung child only; nothing here is timed.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(10);

    [Fact]
    public async Task A_killed_game_keeps_a_box_or_the_rooms_keys_owed_or_spent_with_their_prize_never_alone()
    {
        // A fixed seed makes the child seeds and stop counts the same in each run of the test.
        var random = new Random(20270102);
        var violations = new List<string>();
        var kills = 0;
        foreach (var moment in Moments)
        {
            for (var i = 0; i < 4; i++)
            {
                var folder = Directory.CreateTempSubdirectory("cartload-box-kill-");
                var savePath = Path.Combine(folder.FullName, "saves.db");
                // The upper bound is exclusive, so the kill falls on the first, second or third
                // stop of this kind.
                var run = await RunAndKill(savePath, random.Next(), moment, random.Next(1, 4));
                kills++;
                if (Check(savePath, run) is { } wrong)
                {
                    // Collected rather than asserted here, so one torn save does not hide the
                    // results of the remaining kills.
                    violations.Add($"kill at '{moment}' after action {run.Last.Number}: {wrong}");
                }

                folder.Delete(recursive: true);
            }
        }

        output.WriteLine($"{kills} kills, {violations.Count} torn saves");
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    private static string? Check(string savePath, Run run)
    {
        // The pattern binds the text only when it differs from "ok", so the message can quote what
        // the check said.
        if (CrashChild.IntegrityCheck(savePath) is not "ok" and var integrity)
        {
            return "integrity check: " + integrity;
        }

        using var store = new SqliteKeyValueStore(savePath);
        foreach (var value in EconomyLedger.Followed)
        {
            // Each followed value must equal the sum of its ledger entries; this catches a value
            // saved without its entry, or an entry without its value.
            var sum = EconomyLedger.Sum(EconomyLedger.Entries(store), value);
            if (sum != store.GetInt(value))
            {
                return $"the ledger of {value} adds up to {sum}, the value is {store.GetInt(value)}";
            }
        }

        var disk = Owned.Read(store);
        var before = run.Last;
        if (run.InFlight == "room")
        {
            // No chest opened yet: the keys the player held when the room opened are still theirs.
            var unspent = before with { Keys = run.Given.Keys };
            return disk.SameAs(unspent) ? null : $"after {unspent}, with the room entered and no chest open, the disk holds {disk}";
        }

        // A kill that landed in another action, or between actions, proves nothing about boxes, so
        // it counts as a violation instead of passing unnoticed.
        if (run.InFlight != "box")
        {
            return $"the child was killed outside a box's screens ({run.InFlight ?? "nothing"} in flight)";
        }

        // These stay null until the child has named the prize. With 100 coins and 1 box before and
        // a prize of 50, the paid state is 150 coins and 0 boxes. The unlocked set is copied
        // because "with" alone would share it with the earlier state.
        var paid = run.PrizeCoins is { } coins ? before with { Boxes = 0, Coins = before.Coins + coins } : null;
        var dressed = run.PrizeSkin is { } skin
            ? before with { Boxes = 0, Selected = skin, Unlocked = new HashSet<string>(before.Unlocked) { skin } }
            : null;
        // A box gone with coins and skins unchanged matches none of the three, which is the loss
        // this test looks for.
        return disk.SameAs(before) || (paid is not null && disk.SameAs(paid)) || (dressed is not null && disk.SameAs(dressed))
            ? null
            : $"after {before} (prize: {run.PrizeSkin ?? run.PrizeCoins?.ToString(CultureInfo.InvariantCulture) ?? "not yet known"}) the disk holds {disk}";
    }

    private static async Task<Run> RunAndKill(string savePath, int seed, string moment, int count)
    {
        using var guard = new CancellationTokenSource(HangGuard);
        using var child = CrashChild.Start("boxes", savePath, seed);
        var run = new Run();
        try
        {
            var seen = 0;
            while (true)
            {
                // A null line means the child closed its output, so its error text goes into the
                // exception.
                var line = await child.StandardOutput.ReadLineAsync(guard.Token)
                    ?? throw new InvalidOperationException($"crash child exited early: {await child.StandardError.ReadToEndAsync(guard.Token)}");
                run.Read(line);
                if (!line.StartsWith("at ", StringComparison.Ordinal))
                {
                    continue;
                }

                // The count rises only on stops of the wanted moment. With a count of 2, the first
                // such stop is answered with "go" and the second ends the loop unanswered, leaving
                // the child waiting there.
                if (line.EndsWith(" " + moment, StringComparison.Ordinal) && ++seen == count)
                {
                    break;
                }

                await child.StandardInput.WriteLineAsync("go".AsMemory(), guard.Token);
                await child.StandardInput.FlushAsync(guard.Token);
            }

            child.Kill();
            // Check opens the save file next, so the process must be gone first.
            await child.WaitForExitAsync(guard.Token);
            return run;
        }
        finally
        {
            // Reached with a live child when a read times out or a line is not understood;
            // disposing a Process does not end the process itself.
            if (!child.HasExited)
            {
                child.Kill();
            }
        }
    }

    /// <summary>What the child said: the state after its last finished action, the action in flight, and the prize of the box in flight.</summary>
    private sealed class Run
    {
        public Owned Last { get; private set; } = new(0, 0, 0, 0, "", new HashSet<string>());

        public string? InFlight { get; private set; }

        /// <summary>The state after the last box and keys were given.</summary>
        public Owned Given { get; private set; } = new(0, 0, 0, 0, "", new HashSet<string>());

        public int? PrizeCoins { get; private set; }

        public string? PrizeSkin { get; private set; }

        public void Read(string line)
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                // A new action clears the prize, so the one from an earlier box cannot be taken
                // for this one's.
                case "begin":
                    InFlight = parts[2];
                    PrizeCoins = null;
                    PrizeSkin = null;
                    break;
                case "done":
                    Last = Owned.Parse(parts);
                    // Must come before InFlight is cleared, since the action's name decides
                    // whether this state becomes Given.
                    Given = InFlight == "give" ? Last : Given;
                    InFlight = null;
                    break;
                // The guarded case has to stand first: "prize 7 coins=50" stops here with 50, and
                // other prizes fall through to the skin case.
                case "prize" when parts[2].StartsWith("coins=", StringComparison.Ordinal):
                    PrizeCoins = int.Parse(parts[2]["coins=".Length..], CultureInfo.InvariantCulture);
                    break;
                case "prize":
                    PrizeSkin = parts[2]["skin=".Length..];
                    break;
                // Stops change no state; RunAndKill acts on them itself.
                case "at":
                    break;
                default:
                    throw new InvalidOperationException($"unexpected line from crash child: {line}");
            }
        }
    }

    /// <summary>
    /// Number only labels messages. A state read from disk carries -1, so states are compared with
    /// SameAs, not with the record's own equality, which would also compare the sets by reference.
    /// </summary>
    private sealed record Owned(int Number, int Coins, int Boxes, int Keys, string Selected, IReadOnlySet<string> Unlocked)
    {
        public static Owned Parse(string[] parts)
        {
            // Finds the part by its prefix and cuts it off, so "keys=3" gives "3"; a missing field
            // throws. Dropping empty entries below turns "unlocked=" into an empty set.
            string Field(string name) => parts.First(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
            return new Owned(
                int.Parse(parts[1], CultureInfo.InvariantCulture),
                int.Parse(Field("coins"), CultureInfo.InvariantCulture),
                int.Parse(Field("boxes"), CultureInfo.InvariantCulture),
                int.Parse(Field("keys"), CultureInfo.InvariantCulture),
                Field("selected"),
                Field("unlocked").Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal));
        }

        /// <summary>
        /// A skin counts as unlocked only if the store has its key and its locked number is 0, so a
        /// skin never stored is left out.
        /// </summary>
        public static Owned Read(IKeyValueStore store) => new(
            -1,
            store.GetInt(Saves.SoftCurrencyKey),
            store.GetInt(Saves.BoxCollectedKey),
            store.GetInt(Saves.ChestKey),
            store.GetString(Saves.SelectedStoreItemKey),
            Cartload.Content.Templates.ContentLibrary.Shipped.Skins.All.Settings
                .Where(s => store.HasKey(s.Id) && store.GetInt(s.Id + StoreItemPrefs.LockedKey) == 0)
                .Select(s => s.Id)
                .ToHashSet(StringComparer.Ordinal));

        public bool SameAs(Owned other) =>
            Coins == other.Coins && Boxes == other.Boxes && Keys == other.Keys && Selected == other.Selected && Unlocked.SetEquals(other.Unlocked);

        public override string ToString() =>
            $"coins {Coins}, boxes {Boxes}, keys {Keys}, selected '{Selected}', unlocked [{string.Join(',', Unlocked.Order(StringComparer.Ordinal))}]";
    }
}
