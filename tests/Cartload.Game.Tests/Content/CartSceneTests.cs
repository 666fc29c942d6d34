using System.Numerics;
using CartGame;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Cartload.Game.Tests.Content;

/// <summary>The shipped level scene, built from the shipped files, run headless frame by frame.</summary>
[Collection("Host")]
public sealed class CartSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameSeconds = 1f / 30f };
    private readonly List<string> _outcomes = [];

    public CartSceneTests() => Host.Reset();

    public void Dispose() => Host.Reset();

    [Fact]
    public void The_first_level_plays_to_a_win_when_driven_steadily()
    {
        // "load the scene"
        Open(level: 1, development: false);
        var manager = GameObject.FindObjectOfType<GameSceneManager>()!;
        var cart = manager.PlayerCart;
        Assert.NotNull(cart);
        Assert.NotNull(GameObject.FindWithTag(GameTags.FINISH));
        var lever = GameObject.FindObjectOfType<GameInput>();
        Assert.NotNull(lever);

        // "wait for the cargo"
        Assert.True(_host.StepUntil(() => cart!.DriveConnected, 300), "the cart was never loaded");
        Assert.True(manager.CountSavedOnStart > 0);

        // "push the lever to about two thirds and hold it"
        lever!.OnBeginDrag(new PointerEventData());
        lever.OnDrag(new PointerEventData { Delta = new Vector2(0f, 60f / lever.rotationSpeed) });
        lever.OnEndDrag(new PointerEventData());

        // "drive until the outcome"
        Assert.True(_host.StepUntil(() => _outcomes.Count > 0, 30 * 90), "no outcome within 90 s");
        Assert.Equal([GameEventType.WIN], _outcomes);
        Assert.True(cart!.isFinish);
        Assert.True(manager.PercentSaved * manager.CountSavedOnStart <= manager.CountSavedOnCar);
        var header = InScene<FinishHeader>()!;
        Assert.Equal(FinishHeader.YOU_WIN, header._headerText!.Value);
    }

    [Fact]
    public void A_cart_left_standing_never_reaches_the_finish()
    {
        Open(level: 1, development: false);
        _host.StepSeconds(20f);

        Assert.Empty(_outcomes);
        Assert.True(GameObject.FindObjectOfType<GameSceneManager>()!.PlayerCart!.Transform.Position.X < -8f);
    }

    [Fact]
    public void With_the_flow_hub_the_lever_waits_for_the_start_and_then_drives_the_cart()
    {
        // "the start-up scene's long-lived hub"
        var systems = new GameObject("Systems");
        systems.AddComponent<EventManager>();
        var hub = systems.AddComponent<Varnholt.GameEvents>();
        SceneManager.DontDestroyOnLoad(systems);

        Open(level: 1, development: false);
        var lever = InScene<GameInput>()!;
        Assert.False(lever.GameObject.ActiveSelf);

        // "press start"
        hub.OnGameStart!.Invoke();
        Assert.True(lever.GameObject.ActiveInHierarchy);
        var cart = GameObject.FindObjectOfType<GameSceneManager>()!.PlayerCart!;
        Assert.Same(lever, cart.BoundInput);
        Assert.Equal(0f, cart.maxSpeed);

        lever.OnBeginDrag(new PointerEventData());
        lever.OnDrag(new PointerEventData { Delta = new Vector2(0f, 45f / lever.rotationSpeed) });
        Assert.Equal(cart.MaxOriginalSpeed / 2f, cart.maxSpeed, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Development_pieces_come_only_with_a_development_build(bool development)
    {
        Open(level: 1, development);

        // Some pieces hide themselves on their first frame; they are still in the scene.
        Assert.NotNull(InScene<FinishHeader>());
        Assert.NotNull(InScene<LoadCounter>());
        Assert.NotNull(InScene<InfoText>());
        Assert.NotNull(InScene<CameraChanged>());
        Assert.NotNull(InScene<CameraFollowerHard>());
        Assert.NotNull(InScene<SliderToMove>());
        Assert.Equal(development, InScene<DebuggerText>() is not null);
        Assert.Equal(development, InScene<ButtonNextLevel>() is not null);
        Assert.Equal(development, InScene<ButtonChangeStyle>() is not null);
        Assert.Equal(development, InScene<ButtonVictory>() is not null);
    }

    private static T? InScene<T>() where T : class =>
        SceneManager.GetSceneByName(GameScenes.CartScene)!.GetRootGameObjects()
            .SelectMany(root => root.GetComponentsInChildren<T>(includeInactive: true))
            .FirstOrDefault();

    private void Open(int level, bool development)
    {
        GameRandom.Seed(11);
        Application.IsDevelopmentBuild = development;
        PlayerStore.Use(new MemoryKeyValueStore());
        PlayerStore.Current.SetInt(GameSceneManager.KEY_ASSET, 0);
        Saves.LevelComplete.Value = level - 1;
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(GameScenes.CartScene);
        _host.StepFrames(2);
        EventManager.StartListening(GameEventType.WIN, _ => _outcomes.Add(GameEventType.WIN));
        EventManager.StartListening(GameEventType.DEFEAT, _ => _outcomes.Add(GameEventType.DEFEAT));
    }
}
