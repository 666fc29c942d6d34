using CartGame;
using Cartload.Content.Levels;
using Cartload.Content.Scenes;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Storage;
using Modules.Saves;

namespace Cartload.Game.Tests.Content;

/// <summary>Every shipped level, as the level scene builds it and as far as its road can reach.</summary>
[Collection("Host")]
public sealed class ShippedLevelTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameSeconds = 1f / 30f };
    private readonly List<string> _errors = [];

    public ShippedLevelTests() => Host.Reset();

    public void Dispose() => Host.Reset();

    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        foreach (var style in new[] { RoadStyle.Meadow, RoadStyle.Canyon })
        {
            var files = Directory.GetFiles(Path.Combine(LevelLibrary.DefaultFolder, LevelLibrary.StyleFolderName(style)), "*.json");
            for (var level = 1; level <= files.Length; level++)
            {
                data.Add((int)style, level);
            }
        }

        return data;
    }

    [Fact]
    public void Each_road_style_ships_at_least_24_levels()
    {
        var content = ContentLibrary.Shipped;
        Assert.Empty(content.Refused);
        Assert.True(content.Levels0.Count >= 24, $"{content.Levels0.Count} levels of style 0");
        Assert.True(content.Levels1.Count >= 24, $"{content.Levels1.Count} levels of style 1");
    }

    [Fact]
    public void On_each_road_no_level_asks_for_a_smaller_share_of_its_cargo_than_the_level_before()
    {
        foreach (var levels in new[] { ContentLibrary.Shipped.Levels0, ContentLibrary.Shipped.Levels1 })
        {
            for (var i = 1; i < levels.Count; i++)
            {
                Assert.True(levels[i].PassFraction >= levels[i - 1].PassFraction, $"{levels[i].Id} passes at {levels[i].PassFraction}, below {levels[i - 1].Id}'s {levels[i - 1].PassFraction}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_level_scene_builds_the_level_whole(int style, int level)
    {
        // "open the level scene on that level"
        OpenLevel(style, level);

        // "the whole road is laid, with its groups, the finish and the cart"
        Assert.Empty(_errors);
        var road = GameObject.FindObjectOfType<CreatorPhysicsRoad>()!;
        Assert.Equal($"Road style{style}/level{level:00}", road.Name);
        Assert.Single(road.GetComponentsInChildren<Collider>(), c => c.CompareTag(GameTags.FINISH));
        Assert.NotNull(GameObject.FindObjectOfType<GameSceneManager>()!.PlayerCart);

        var definition = (style == 0 ? ContentLibrary.Shipped.Levels0 : ContentLibrary.Shipped.Levels1)[level - 1];
        var groupTiles = definition.Road.FixedGroups?.Sum(g => g.Pieces.Sum(p => p.Count(t => t != definition.Road.Tile)) * g.CountRepeat) ?? 0;
        var laid = road.Titles.Count(t => t && t!.Name != road.title!.Name && t.Transform.Position.X > 0.5f);
        Assert.True(laid >= groupTiles, $"{laid} tiles other than plain laid; the groups alone hold {groupTiles}");
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_piece_dropped_at_the_start_is_still_in_the_tank_when_the_player_can_press_play(int style, int level)
    {
        OpenLevel(style, level);
        var manager = GameObject.FindObjectOfType<GameSceneManager>()!;
        var cart = manager.PlayerCart!;
        var spawner = GameObject.FindObjectOfType<CreateLoad>()!;
        var definition = (style == 0 ? ContentLibrary.Shipped.Levels0 : ContentLibrary.Shipped.Levels1)[level - 1];

        // The spawner's last drop, then as long again as a player might linger on the start screen.
        Assert.True(_host.StepUntil(() => spawner.countSpawn == 0, 30 * 30));
        _host.StepSeconds(4f);

        Assert.Equal((definition.Cargo.Count, definition.Cargo.Count), (manager.CountSavedOnStart, manager.CountSavedOnCar));
        var backZ = (-2f * CartSet.TankBehindRoot) - cart.tankFrontZ;
        var outside = Load.Woken
            .Select(piece => cart.Transform.InverseTransformPoint(piece.Transform.Position))
            .Where(p => p.Y < 0f || p.Z < backZ || p.Z > cart.tankFrontZ)
            .ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} of {definition.Cargo.Count} pieces out of the tank, at (cart-local) {string.Join(", ", outside)}");
    }

    private void OpenLevel(int style, int level)
    {
        Log.AddSink((severity, text) =>
        {
            if (severity >= LogLevel.Error)
            {
                _errors.Add(text);
            }
        });
        GameRandom.Seed((level * 31) + style);
        PlayerStore.Use(new MemoryKeyValueStore());
        PlayerStore.Current.SetInt(GameSceneManager.KEY_ASSET, style);
        Saves.LevelComplete.Value = level - 1;
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(GameScenes.CartScene);
        _host.StepFrames(2);
    }
}
