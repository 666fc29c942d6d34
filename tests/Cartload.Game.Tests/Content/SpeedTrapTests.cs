using System.Globalization;
using CartGame;
using Cartload.Autoplay;
using Cartload.Content.Levels;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Storage;

namespace Cartload.Game.Tests.Content;

/// <summary>
/// The canyon's kicker before a low beam, driven on the shipped tiles, carts and cargo: it must
/// cost a floored lever its cargo and let a careful driver through, or the late levels are won
/// flat out again (or lost by everyone).
/// </summary>
[Collection("Host")]
public sealed class SpeedTrapTests : IDisposable
{
    private const int Pieces = 12;

    private readonly HeadlessHost _host = new() { FrameSeconds = 1f / 30f };

    public SpeedTrapTests()
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        PlayerStore.Use(new MemoryKeyValueStore());
    }

    public void Dispose() => Host.Reset();

    public static TheoryData<string, string> Carts() => new()
    {
        { CartSet.Buggy, CargoSet.Barrels },
        { CartSet.Dumper, CargoSet.Barrels },
        { CartSet.Dumper, CargoSet.Crates },
    };

    [Theory]
    [MemberData(nameof(Carts))]
    public void A_kicker_before_a_low_beam_sweeps_a_floored_carts_load_and_lets_a_careful_one_through(string cart, string cargo)
    {
        var trap = Play(cart, cargo, TileNames.Kicker, ThrottlePolicy.Full);
        var careful = Play(cart, cargo, TileNames.Kicker, ThrottlePolicy.Careful);

        // Without the lip the same beam lets the floored cart by: the lip is what throws it up.
        var beamAlone = Play(cart, cargo, TileNames.Plain, ThrottlePolicy.Full);

        Assert.True(trap <= Pieces / 2, $"floored over the kicker: {trap} of {Pieces} kept");
        Assert.True(beamAlone - trap >= 4, $"floored: {beamAlone} kept under the beam alone, {trap} with the kicker before it");
        Assert.True(careful >= Pieces - 1, $"careful over the kicker: {careful} of {Pieces} kept");
    }

    /// <summary>Pieces on the cart at the finish of a flat road holding two of the traps.</summary>
    private int Play(string cart, string cargo, string lip, ThrottlePolicy policy)
    {
        GameRandom.Seed(7);
        var json = string.Create(CultureInfo.InvariantCulture, $$"""
            {
              "name": "Trap",
              "passFraction": 0.1,
              "cart": "{{cart}}",
              "cargo": { "template": "{{cargo}}", "count": {{Pieces}} },
              "path": { "waypoints": [[0, 0], [90, 0], [100, 0]] },
              "road": {
                "tile": "plain",
                "startCap": "startCap",
                "fixedGroups": [
                  { "offset": 10, "pieces": [["{{lip}}", "plain", "plain", "lowBeam"]], "countRepeat": 2, "stepRepeat": 8 }
                ]
              }
            }
            """);
        var content = ContentLibrary.Shipped;
        var level = LevelFileReader.Read(json, "trap.json", "trap", RoadStyle.Canyon, content.Vocabulary);
        var catalogue = SampleLevel.Catalogue(
            LevelTemplateBuilder.Build(level, content.Canyon), content.Carts[cart], content.Cargo.Spawner(cargo, Pieces, level.Id), level.PassFraction);
        SceneManager.SetBuildList(
            new SceneDefinition("Loading", _ => SampleLevel.BuildHub()),
            new SceneDefinition(GameSceneManager.NAME_CART_SCENE, _ => SampleLevel.BuildCartScene(catalogue)));
        SceneManager.LoadSceneNow(0);
        var runner = new LevelRunner(_host, GameSceneManager.NAME_CART_SCENE) { TimeoutSeconds = 90f };
        runner.EnsureHub();

        var result = runner.Play(1, 1, policy, 1);

        Assert.Equal(Pieces, result.Created);
        Assert.True(result.Outcome is RunOutcome.Win or RunOutcome.Defeat, $"{policy} on {cart}: {result.Outcome} {result.Note}");
        return result.OnCart;
    }
}
