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
    public void The_mouse_dragging_the_lever_up_sets_the_gauge_and_caps_the_carts_speed()
    {
        Open(level: 1, development: false);
        var cart = GameObject.FindObjectOfType<GameSceneManager>()!.PlayerCart!;
        var lever = InScene<GameInput>()!;
        var gauge = InScene<ThrottleGauge>()!;
        Assert.True(_host.StepUntil(() => cart.DriveConnected, 300), "the cart was never loaded");

        // "press on the lever's slot near its foot, drag up 180 pixels and hold there"
        var slot = lever.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(slot.X + (slot.Width / 2f), slot.Y + slot.Height - 40f);
        Pointer(at, down: true);
        for (var i = 1; i <= 6; i++)
        {
            Pointer(at - new Vector2(0f, 30f * i), down: true);
        }

        Pointer(at - new Vector2(0f, 180f), down: true);

        // 180 canvas units at 0.25 degrees each: 45 of the lever's 90 degrees.
        Assert.InRange(lever.Throttle, 0.45f, 0.55f);
        AssertCapAndGauge(cart, lever, gauge);

        // "drive on holding it": the cart runs about its cap (the limiter blends towards it while the
        // motor keeps pushing), well short of full speed.
        var half = Cruise(cart, at - new Vector2(0f, 180f));
        Assert.InRange(half, cart.maxSpeed * 0.8f, cart.MaxOriginalSpeed * 0.8f);

        // "push on to the top": the cap and the speed go up with the lever.
        for (var i = 1; i <= 7; i++)
        {
            Pointer(at - new Vector2(0f, 180f + (30f * i)), down: true);
        }

        Assert.Equal(1f, lever.Throttle, 3);
        AssertCapAndGauge(cart, lever, gauge);
        var full = Cruise(cart, at - new Vector2(0f, 390f));
        Assert.True(full > half + 1f, $"the cart did not speed up with the lever: {half} then {full} m/s, at x = {cart.Transform.Position.X}, finished {cart.isFinish}");

        // "let go": pushed to the top and held still, the lever stays there and so does the cap.
        Pointer(at - new Vector2(0f, 390f), down: false);
        _host.StepFrames(30);
        Assert.Equal(1f, lever.Throttle, 3);
        AssertCapAndGauge(cart, lever, gauge);
    }

    /// <summary>Mean speed along the road over the last of two and a half seconds with the pointer held at <paramref name="at"/>.</summary>
    private float Cruise(CartGame.Cart cart, Vector2 at)
    {
        var body = cart.GetComponent<Cartload.Engine.Physics.Rigidbody>()!;
        var sum = 0f;
        for (var f = 0; f < 75; f++)
        {
            Pointer(at, down: true);
            sum += f >= 45 ? body.Velocity.X : 0f;
        }

        return sum / 30f;
    }

    private void Pointer(Vector2 at, bool down)
    {
        var next = Input.Next;
        next.PointerPosition = at;
        next.SetMouse(0, down);
        Input.Next = next;
        _host.StepFrame();
    }

    private static void AssertCapAndGauge(CartGame.Cart cart, GameInput lever, ThrottleGauge gauge)
    {
        Assert.Equal(cart.MaxOriginalSpeed * lever.Throttle, cart.maxSpeed, 3);
        Assert.Equal(lever.Throttle, gauge._fill!.FillAmount, 3);
        Assert.Equal(gauge._restY + ((gauge._fullY - gauge._restY) * lever.Throttle), gauge._knob!.AnchoredPosition.Y, 2);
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
