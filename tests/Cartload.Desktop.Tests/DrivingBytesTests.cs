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
/// A shipped level driven in the window: once the cart is under way, drawing it allocates nothing,
/// however much new road and scenery comes into view, and neither do the window, input and sound.
/// </summary>
[Collection("Host")]
public sealed class DrivingBytesTests(WindowFixture window)
{
    // Past the cargo's filling of the tank, which makes each piece as it drops.
    private const int WarmUpFrames = 300;
    private const int CountedFrames = 600;

    // Drawing may still make room once for a renderer switched on mid-level for the first time, or
    // for more live particles than before; new scenery coming into view every frame cost about 80 KB here.
    private const long DrawingBytes = 4096;

    // Not yet held: the fixed steps (the library's own sets grow the first time a body touches more
    // than before) and the behaviours (the track progress's writes).
    private static readonly string[] HeldToZero = ["window and input", "sound", "present"];

    [WindowFact]
    public void Ten_seconds_of_driving_a_long_level_draw_without_allocating()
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
        var start = MeshStart();
        for (var i = 0; i < WarmUpFrames + CountedFrames; i++)
        {
            driver.Drive(lever, 0.55f);
            host.RunFrame();
            for (var p = 0; i >= WarmUpFrames && p < bytes.Length; p++)
            {
                bytes[p] += host.Phases.Bytes(p);
            }
        }

        Assert.Equal((int)PanelId.Gameplay, UI.Instance!.CurrentPanelId);
        Assert.True(MeshStart() - start > 40f, $"the cart drove {MeshStart() - start:F0} m: too little road came into view to tell");
        var spent = string.Join(", ", FramePhases.Names.Select((n, p) => $"{n} {bytes[p]} B"));
        foreach (var name in HeldToZero)
        {
            Assert.True(bytes[FramePhases.Names.ToList().IndexOf(name)] == 0, $"{name} allocated over {CountedFrames} frames: {spent}");
        }

        Assert.True(bytes[FramePhases.Names.ToList().IndexOf("drawing")] < DrawingBytes, $"drawing allocated over {CountedFrames} frames: {spent}");

        static float MeshStart() => GameObject.FindObjectOfType<Cart>()?.Transform.Position.X ?? 0f;
    }
}
