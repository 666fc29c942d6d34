using CartGame;
using Cartload.Autoplay;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Cartload.Game.Tests.Cart;

/// <summary>The autoplay tool's own pieces: its level ranges, its reading of the road, and repeatable runs.</summary>
[Collection("Host")]
public sealed class AutoplayTests : IDisposable
{
    public AutoplayTests()
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        PlayerStore.Use(new MemoryKeyValueStore());
    }

    public void Dispose() => Host.Reset();

    [Theory]
    [InlineData("7", true, 7, 7)]
    [InlineData("1-24", true, 1, 24)]
    [InlineData(" 3 - 5 ", true, 3, 5)]
    [InlineData("0", false, 0, 0)]
    [InlineData("5-2", false, 0, 0)]
    [InlineData("-3", false, 0, 0)]
    [InlineData("1-x", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Level_ranges_count_from_one(string text, bool ok, int first, int last)
    {
        Assert.Equal(ok, AutoplayCommand.TryParseLevels(text, out var f, out var l));
        if (ok)
        {
            Assert.Equal((first, last), (f, l));
        }
    }

    [Fact]
    public void The_careful_reader_marks_every_tile_that_is_not_plain_road()
    {
        GameRandom.Seed(2);
        var level = EngineObject.Instantiate(SampleLevel.Level(30, SampleLevel.PlainTile(), SampleLevel.FinishTile(), SampleLevel.BumpTile(), 30f));
        new HeadlessHost().StepFrame();
        var road = level.GetComponentInChildren<CreatorPhysicsRoad>()!;
        var bumps = road.Titles.Where(t => t && t!.Name == "Bump").Select(t => t!.Transform.Position.X).ToList();
        Assert.NotEmpty(bumps);

        var reader = new RoadReader();
        reader.Read();

        // A straight road has no crests: exactly the bumps, and never the finish.
        Assert.Equal(bumps.Order(), reader.Hazards);
        Assert.True(reader.AnyBetween(bumps[0] - 1f, bumps[0] + 1f));
        Assert.False(reader.AnyBetween(-100f, bumps.Min() - 0.5f));
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        var catalogue = SampleLevel.Catalogue(SampleLevel.Level(24, SampleLevel.PlainTile(), SampleLevel.FinishTile(), SampleLevel.BumpTile(), 20f),
            SampleLevel.Cart(), SampleLevel.Cargo(8), 0.5f);
        var session = new AutoplaySession(
            () => new MemoryKeyValueStore(),
            () =>
            [
                new SceneDefinition("Loading", _ => SampleLevel.BuildHub()),
                new SceneDefinition(GameSceneManager.NAME_CART_SCENE, _ => SampleLevel.BuildCartScene(catalogue)),
            ])
        {
            TimeoutSeconds = 60f,
        };

        var first = session.Play(1, 0, ThrottlePolicy.Careful, 1, seed: 9);
        var other = session.Play(1, 0, ThrottlePolicy.Careful, 2, seed: 9);
        var again = session.Play(1, 0, ThrottlePolicy.Careful, 1, seed: 9);

        Assert.Equal(RunOutcome.Win, first.Outcome);
        Assert.Equal(first, again);
        Assert.NotEqual(first.SimulatedSeconds, other.SimulatedSeconds);
    }
}
