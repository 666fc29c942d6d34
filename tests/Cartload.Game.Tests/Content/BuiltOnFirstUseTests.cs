using Cartload.Content.Templates;
using Cartload.Engine.Core;

namespace Cartload.Game.Tests.Content;

/// <summary>The level templates' list: each is built on its first read, only the last built is kept, and a put item wins over its maker.</summary>
[Collection("Host")]
public sealed class BuiltOnFirstUseTests
{
    [Fact]
    public void An_item_is_made_on_its_first_read_once_and_an_item_put_in_its_place_is_never_made()
    {
        var made = new List<int>();
        var list = new BuiltOnFirstUse<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            list.Add(() =>
            {
                made.Add(n);
                return GameObject.CreateTemplate($"Level {n}");
            });
        }

        Assert.Equal(3, list.Count);
        Assert.Empty(made);

        var first = list[1];
        Assert.Same(first, list[1]);
        Assert.Equal([1], made);
        Assert.Equal(1, list.IndexOf(first));

        var put = GameObject.CreateTemplate("Re-read");
        list[2] = put;
        Assert.Same(put, list[2]);
        Assert.Equal([1], made);

        // Reading 0 lets 1 go, so 1 is made again; the put item is never made.
        Assert.Equal(["Level 0", "Level 1", "Re-read"], list.Select(t => t.Name));
        Assert.Equal([1, 0, 1], made);
    }

    [Fact]
    public void Reading_another_item_lets_the_last_made_one_go_and_a_put_one_stays()
    {
        var list = new BuiltOnFirstUse<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            list.Add(() => GameObject.CreateTemplate($"Level {n}"));
        }

        var put = GameObject.CreateTemplate("Re-read");
        list[2] = put;
        var first = Weakly(list, 0);
        _ = list[1];
        _ = list[2];
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(first.TryGetTarget(out _), "level 0's template is still held after level 1 was built");
        Assert.Same(put, list[2]);
        Assert.Equal(1, list.IndexOf(list[1]));
    }

    // Apart, so that no local of the test keeps the item alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> Weakly(BuiltOnFirstUse<GameObject> list, int index) => new(list[index]);
}
