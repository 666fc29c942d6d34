using System.Numerics;
using CartGame;
using Cartload.Autoplay;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Storage;
using Modules.Saves;

namespace Cartload.Game.Tests.Cart;

/// <summary>A short sample level played headless on real physics, from the scene load to the outcome, with the hub around it.</summary>
[Collection("Host")]
public sealed class PlayLevelTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameSeconds = 1f / 30f };

    public PlayLevelTests()
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        PlayerStore.Use(new MemoryKeyValueStore());
        GameRandom.Seed(11);
    }

    public void Dispose() => Host.Reset();

    [Fact]
    public void A_level_driven_to_the_finish_is_won_with_the_reward_and_the_level_counted()
    {
        var runner = Scene(SampleLevel.Level(16, SampleLevel.PlainTile(), SampleLevel.FinishTile()), pieces: 6, percentSaved: 0.5f);
        Saves.LevelComplete.Value = 4;

        var result = runner.Play(5, 0, ThrottlePolicy.Full, 1);

        Assert.Equal(RunOutcome.Win, result.Outcome);
        var probe = runner.Probe;
        Assert.Equal(
            [
                GameEventType.DID_CREATE_LEVEL, GameEventType.DID_CREATE_PLAYER, GameEventType.CAMERA_UNHOOK,
                GameEventType.CREATE_LOAD, GameEventType.DONE_LOADING_CART, GameEventType.PLAYER_FINISHED, GameEventType.WIN,
            ],
            probe.Sequence().Where(n => n != GameEventType.DESTROY_LOAD));
        Assert.Equal(6, probe.Journal.Count(e => e.Name == GameEventType.CREATE_LOAD));
        Assert.Equal(2.5f, probe.OutcomeTime - probe.FinishTime, 1);
        Assert.InRange(probe.OnCartAtFinish, 3, 6);
        Assert.Equal(10 * probe.OnCartAtFinish, Saves.RewardFinish.Value);

        // The hub's own win handler counts the level: 4 before, as the run set it, and one more.
        Assert.Equal(5, Saves.LevelComplete.Value);
    }

    [Fact]
    public void Cargo_swept_out_on_the_way_loses_the_level_before_the_finish()
    {
        // A FLOOR volume hanging over the road at tank height: the cart passes, the cargo does not.
        var level = SampleLevel.Level(16, SampleLevel.PlainTile(), SampleLevel.FinishTile());
        var sweeper = new GameObject("Sweeper", level.Transform) { Tag = GameTags.FLOOR };
        sweeper.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(2f, 1.4f, 0f);
            c.Size = new Vector3(0.5f, 0.6f, 4f);
        });
        var runner = Scene(level, pieces: 6, percentSaved: 0.5f);

        var result = runner.Play(1, 0, ThrottlePolicy.Full, 1);

        Assert.Equal(RunOutcome.Defeat, result.Outcome);
        var probe = runner.Probe;
        Assert.False(probe.Finished);
        Assert.Contains(GameEventType.DESTROY_LOAD, probe.Sequence());

        // Pass line 3 of 6: defeat comes with the fourth loss, the one that takes the count from 3 to 2.
        var defeat = probe.Journal.ToList().FindIndex(e => e.Name == GameEventType.DEFEAT);
        Assert.Equal(4, probe.Journal.Take(defeat).Count(e => e.Name == GameEventType.DESTROY_LOAD));
        Assert.Equal(GameEventType.DESTROY_LOAD, probe.Journal[defeat - 1].Name);
        Assert.Equal(0, Saves.RewardFinish.Value);
        Assert.Equal(0, Saves.LevelComplete.Value);
    }

    private LevelRunner Scene(GameObject level, int pieces, float percentSaved)
    {
        var catalogue = SampleLevel.Catalogue(level, SampleLevel.Cart(), SampleLevel.Cargo(pieces), percentSaved);
        SceneManager.SetBuildList(
            new SceneDefinition("Loading", _ => SampleLevel.BuildHub()),
            new SceneDefinition(GameSceneManager.NAME_CART_SCENE, _ => SampleLevel.BuildCartScene(catalogue)));
        SceneManager.LoadSceneNow(0);
        var runner = new LevelRunner(_host, GameSceneManager.NAME_CART_SCENE) { TimeoutSeconds = 60f };
        runner.EnsureHub();
        return runner;
    }
}
