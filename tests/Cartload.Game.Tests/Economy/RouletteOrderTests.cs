/*
 * Rolls the random unlock over six stub items and compares the order in which they light up for
 * different seeds. Roll seeds the game's random source, runs the button's coroutine to its end by
 * hand and returns the list that the stubs' HighLight fills. The stubs share the static Unlocked,
 * which Roll clears first and the winner's Unlock sets, so rolls must run one after another.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Modules.Store;

namespace Cartload.Game.Tests.Economy;

/// <summary>The order in which the random unlock lights the skins up: the game's seedable random source decides it.</summary>
[Collection("Host")]
public sealed class RouletteOrderTests : IDisposable
{
    public RouletteOrderTests()
    {
        Host.Reset();
        PlayerStore.Use(new MemoryKeyValueStore());
    }

    public void Dispose() => Host.Reset();

    [Fact]
    public void A_seed_repeats_the_rolls_order_and_other_seeds_order_it_otherwise()
    {
        var orders = Enumerable.Range(1, 8).Select(seed => (Seed: seed, Order: Roll(seed))).ToList();

        foreach (var (seed, order) in orders)
        {
            Assert.Equal(order, Roll(seed));
            // Sorted, the two lists match just when each name was lit exactly once.
            Assert.Equal(Names.Order(), order.Order());
            Assert.Equal(order[^1], Unlocked);
        }

        // Different seeds may give the same order by chance, so four distinct orders out of eight
        // are enough.
        Assert.True(orders.Select(o => string.Join(' ', o.Order)).Distinct().Count() > 3, "the seeds hardly change the order");
    }

    private static readonly string[] Names = ["a", "b", "c", "d", "e", "f"];

    private static string? Unlocked { get; set; }

    /// <summary>The names in the order the roll lights them, its waits skipped.</summary>
    private static List<string> Roll(int seed)
    {
        GameRandom.Seed(seed);
        var lit = new List<string>();
        Unlocked = null;
        var button = new GameObject("Random Unlock").AddComponent<OpenStoreItemButton>();
        var roll = button.SelectStoreItem([.. Names.Select(n => (IStoreItem)new Item(n, lit))]);
        // Steps the enumerator without honouring the waits it yields, so no game time passes.
        while (roll.MoveNext())
        {
        }

        return lit;
    }

    private sealed class Item(string name, List<string> lit) : IStoreItem
    {
        public IItemSettings? Settings { get; set; }

        public event Action<string>? OnItemClicked;

        public void Init()
        {
        }

        public bool IsLocked() => Unlocked != name;

        public bool IsSelected() => false;

        public void Select()
        {
        }

        public void Deselect()
        {
        }

        public void HighLight(float seconds) => lit.Add(name);

        public void Unlock() => Unlocked = name;

        public void OnClickedInvoke() => OnItemClicked?.Invoke(name);
    }
}
