using System.Globalization;
using System.Numerics;
using CartGame;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Cartload.Game.Tests.Cart;

/// <summary>
/// The throttle keys on the shipped level scene's own lever, pressed through the input snapshot as
/// the window writes it: the run is started through the hub, then keys go down and up frame by frame.
/// </summary>
[Collection("Host")]
public sealed class KeyThrottleTests : IDisposable
{
    // 30 frames a second: a held key moves the lever 1/18 of its travel per frame.
    private readonly HeadlessHost _host = new() { FrameSeconds = 1f / 30f };
    private int _starts;

    public KeyThrottleTests() => Host.Reset();

    public void Dispose() => Host.Reset();

    /// <summary>Steps "KEYS FRAMES" (keys joined by +, held for that many frames, then let go) → throttle a second after the last.</summary>
    public static TheoryData<string, string[], float> Cases => new()
    {
        { "W held 0.3 s opens half way", ["W 9"], 0.5f },
        { "the up arrow held past 0.6 s opens fully", ["Up 30"], 1f },
        { "let go, the lever stands where it is", ["W 6", "None 60"], 1f / 3f },
        { "S ramps back down and stays there", ["W 18", "S 9"], 0.5f },
        { "the down arrow brings it to rest", ["Up 18", "Down 30"], 0f },
        { "up and down together hold it still", ["W 9", "W+S 20"], 0.5f },
        { "3 jumps to 60 %", ["3 1"], 0.6f },
        { "1 jumps down to 20 %", ["5 1", "1 1"], 0.2f },
        { "0 brings it to rest", ["W 18", "0 1"], 0f },
        { "the keypad's digits work the same", ["Keypad4 1"], 0.8f },
        { "the keys move on from a step", ["2 1", "W 9"], 0.9f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_ramp_and_step_the_lever_and_let_go_it_stays(string scenario, string[] steps, float throttle)
    {
        _ = scenario;
        var lever = StartRun();
        foreach (var step in steps)
        {
            var (keys, frames) = Parse(step);
            Hold(keys, frames);
        }

        _host.StepFrames(30);

        Assert.Equal(throttle, lever.Throttle, 3);
        var cart = GameObject.FindObjectOfType<GameSceneManager>()!.PlayerCart!;
        Assert.Equal(cart.MaxOriginalSpeed * throttle, cart.maxSpeed, 3);
        Assert.Equal(0f, lever.RotationVelocity);
        Assert.True(_starts >= 1, "a key press counts as a drag's start");
    }

    [Fact]
    public void A_pointer_drag_in_progress_wins_over_the_keys()
    {
        var lever = StartRun();
        var knob = lever.GetComponent<RectTransform>()!.GetScreenRect().Center;

        // Press on the lever and drag it up 120 window pixels, the finger kept still and down.
        Pointer(knob, down: true);
        _host.StepFrame();
        for (var i = 1; i <= 6; i++)
        {
            Pointer(knob - new Vector2(0f, 20f * i), down: true);
            _host.StepFrame();
        }

        _host.StepFrames(2);
        var dragged = lever.Throttle;
        Assert.True(dragged > 0.1f, $"the drag moved the lever to {dragged}");

        Hold(["S"], 15);
        Assert.Equal(dragged, lever.Throttle, 4);

        // Lifted, the lever coasts on as a drag does; then the keys have it again.
        Pointer(knob - new Vector2(0f, 120f), down: false);
        _host.StepFrames(60);
        Assert.True(lever.Throttle >= dragged);
        Hold(["S"], 30);
        Assert.Equal(0f, lever.Throttle, 4);
    }

    [Fact]
    public void While_the_level_is_paused_the_keys_leave_the_lever_alone()
    {
        var lever = StartRun();
        Hold(["W"], 9);
        Time.TimeScale = 0f;
        Hold(["W"], 20);
        Hold(["5"], 1);
        Assert.Equal(0.5f, lever.Throttle, 3);

        Time.TimeScale = 1f;
        Hold(["5"], 1);
        Assert.Equal(1f, lever.Throttle, 3);
    }

    private GameInput StartRun()
    {
        GameRandom.Seed(11);
        Application.IsDevelopmentBuild = false;
        PlayerStore.Use(new MemoryKeyValueStore());
        PlayerStore.Current.SetInt(GameSceneManager.KEY_ASSET, 0);
        Saves.LevelComplete.Value = 0;
        var systems = new GameObject("Systems");
        systems.AddComponent<EventManager>();
        var hub = systems.AddComponent<Varnholt.GameEvents>();
        SceneManager.DontDestroyOnLoad(systems);
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(GameScenes.CartScene);
        _host.StepFrames(2);
        hub.OnGameStart!.Invoke();
        _host.StepFrame();
        GameInput.OnStartGameInput += () => _starts++;
        var lever = GameObject.FindObjectOfType<GameInput>()!;
        Assert.Equal(0f, lever.Throttle);
        return lever;
    }

    private static (Key[] Keys, int Frames) Parse(string step)
    {
        var parts = step.Split(' ');
        var keys = parts[0] == "None"
            ? []
            : parts[0].Split('+').Select(k => KeyNames.TryParse(k, out Key key) ? key : throw new ArgumentException(k)).ToArray();
        return (keys, int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private void Hold(string[] keys, int frames) =>
        Hold(keys.Select(k => KeyNames.TryParse(k, out Key key) ? key : throw new ArgumentException(k)).ToArray(), frames);

    /// <summary>Holds the keys for <paramref name="frames"/> frames, then lets them go for one.</summary>
    private void Hold(Key[] keys, int frames)
    {
        Keys(keys, down: true);
        _host.StepFrames(frames);
        Keys(keys, down: false);
        _host.StepFrame();
    }

    private static void Keys(Key[] keys, bool down)
    {
        var next = Input.Next;
        foreach (var k in keys)
        {
            next.SetKey(k, down);
        }

        Input.Next = next;
    }

    private static void Pointer(Vector2 at, bool down)
    {
        var next = Input.Next;
        next.PointerPosition = at;
        next.SetMouse(0, down);
        Input.Next = next;
    }
}
