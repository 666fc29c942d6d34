using Cartload.Autoplay;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;

namespace Cartload.Game.Tests.Tools;

/// <summary>What a process that plays level after level, each in a freshly reset host, keeps of the levels it played.</summary>
[Collection("Host")]
public sealed class PlayMemoryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cartload-memory-").FullName;

    public void Dispose()
    {
        Host.Reset();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_live_heap_after_200_plays_of_every_level_on_both_roads_is_what_it_was_after_the_first()
    {
        using var saves = new KeptOpenSaves(Path.Combine(_folder, "saves.db"));

        // Each play loads a level and drives its first seconds: the loads are what could pile up.
        var session = new AutoplaySession(saves.Open, GameScenes.BuildList) { TimeoutSeconds = 2f };
        var plays = 0;
        void Play(int level, int style) => session.Play(level, style, ThrottlePolicy.Full, ++plays, 2027);

        // The longest level and then the first, on both roads, until whatever is made once a process
        // is made and the physics' pools have grown to the longest level's size.
        for (var i = 0; i < 8; i++)
        {
            Play(i < 4 ? 24 : 1, i % 2);
        }

        var before = LiveHeap();

        // Every level of both roads, ending where the first plays were: on level 1 of each.
        for (var i = 0; i < 216; i++)
        {
            Play(2 + (i / 2 % 24), i % 2);
        }

        Play(1, 0);
        Play(1, 1);
        var after = LiveHeap();

        Assert.True(plays >= 200 + 8, $"{plays} plays");
        Assert.True(after - before < 1024 * 1024, $"the live heap grew from {before / 1048576.0:F1} to {after / 1048576.0:F1} MiB over {plays - 8} plays");
    }

    private static long LiveHeap()
    {
        Host.Reset();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
