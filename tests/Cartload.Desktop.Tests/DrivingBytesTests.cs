using CartGame;
using Cartload.Autoplay;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Modules.Saves;
using Modules.UI;
using Varnholt;

namespace Cartload.Desktop.Tests;

/// <summary>
/// A shipped level driven in the window: once the cart is under way, frames allocate nothing as new
/// road and scenery come into view. What is left are single events (a bomb's first flash, a retry of
/// the remote configuration), not a cost of every frame.
/// </summary>
[Collection("Host")]
public sealed class DrivingBytesTests(WindowFixture window)
{
    // Past the cargo's filling of the tank, which makes each piece as it drops.
    private const int WarmUpFrames = 300;
    private const int CountedFrames = 600;

    // Phase, and how many of the counted frames may allocate in it. The saves of the road's pickups
    // land in the scene-load phase, a frame or two each (this level lays none now). In the fixed steps
    // the bombs made on the road allocate, and so does the library's world the first level a process
    // plays, as its pools grow (32 frames alone, 35 after the other window tests; 43 while its bodies'
    // own sets still grew as they met).
    // Behaviours: single events (the remote configuration's retries while offline, a first blast).
    // Drawing: the first bomb shown, and after other windows a frame of 144 B (a used pad's look was
    // one more, before the renderer made room for it with the level).
    private static readonly (string Phase, int Frames)[] Held =
    [
        ("window and input", 0), ("sound", 0), ("present", 0), ("scene loads", 3), ("behaviours", 5), ("drawing", 2), ("fixed steps", 38),
    ];

    [WindowFact]
    public void Ten_seconds_of_driving_a_long_level_allocate_in_single_events_only()
    {
        var host = window.Fresh();
        Log.WriteToStandardError = false;
        PlayerStore.Use(new MemoryKeyValueStore());
        GameRandom.Seed(1);
        Saves.PrivacyPolicy.Value = 1;
        Saves.LevelComplete.Value = 11;
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);
        for (var i = 0; i < 900 && UI.Instance?.CurrentPanelId != (int)PanelId.GameStart; i++)
        {
            host.RunFrame();
        }

        Assert.Equal((int)PanelId.GameStart, UI.Instance?.CurrentPanelId);
        GameEvents.Instance!.OnGameStart!.Invoke();
        var driver = new LeverDriver();
        var lever = GameObject.FindObjectOfType<GameInput>()!;
        var bytes = new long[FramePhases.Names.Count];
        var frames = new int[FramePhases.Names.Count];
        var start = CartX();
        for (var i = 0; i < WarmUpFrames + CountedFrames; i++)
        {
            driver.Drive(lever, 0.55f);
            host.RunFrame();
            for (var p = 0; i >= WarmUpFrames && p < bytes.Length; p++)
            {
                bytes[p] += host.Phases.Bytes(p);
                frames[p] += host.Phases.Bytes(p) > 0 ? 1 : 0;
            }
        }

        Assert.Equal((int)PanelId.Gameplay, UI.Instance!.CurrentPanelId);
        Assert.True(CartX() - start > 40f, $"the cart drove {CartX() - start:F0} m: too little road came into view to tell");
        var spent = string.Join(", ", FramePhases.Names.Select((n, p) => $"{n} {bytes[p]} B in {frames[p]} frames"));
        foreach (var (phase, most) in Held)
        {
            var p = FramePhases.Names.ToList().IndexOf(phase);
            Assert.True(frames[p] <= most, $"{phase} allocated in {frames[p]} of {CountedFrames} frames: {spent}");
        }

        static float CartX() => GameObject.FindObjectOfType<Cart>()?.Transform.Position.X ?? 0f;
    }
}
