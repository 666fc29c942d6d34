using Cartload.Content.Scenes;
using Cartload.Content.Screens;
using Cartload.Desktop;
using Cartload.Desktop.Scripting;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Screens;
using Cartload.Game.Tests.Services;
using Chest;
using Modules.Saves;
using Modules.UI;
using Varnholt;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Game.Tests.Economy;

/// <summary>
/// The surprise box and the chest room drawn in a real 540 x 960 window after a lost level, with
/// real clicks; each picture checked by the colours drawn where its key controls should be.
/// CARTLOAD_SCREENSHOTS names a folder to keep the pictures in.
/// </summary>
[Collection("Host")]
public sealed class ChestRoomWindowTests : IDisposable
{
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "cartload-chests-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _problems = [];
    private DesktopHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        Host.Reset();
        if (Directory.Exists(_shots))
        {
            Directory.Delete(_shots, recursive: true);
        }
    }

    [WindowFact]
    public void The_box_and_the_room_draw_their_controls_where_a_player_clicks_them()
    {
        Host.Reset();
        PlayerStore.Use(new MemoryKeyValueStore());
        WebOpener.Handler = new RecordingOpener();
        _host = new DesktopHost(new DesktopOptions { RememberWindow = false, PauseWhenUnfocused = false, VSync = true });
        _host.Open();
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);

        Seconds(0.3f);
        Click(StartupRun.ButtonOf<AcceptPrivacyPolicyButton>());
        var curtain = GameObject.FindObjectOfType<LoadingProgress>()!.Transform.Find("Loading Screen")!.GameObject;
        Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart && !curtain.ActiveSelf);

        Saves.BoxCollected.Value = 1;
        Saves.ChestKeys.Value = 3;
        Click(StartupRun.ButtonOf<StartGameButton>());
        GameEvents.Instance!.OnPlayerLost!.Invoke();
        Seconds(0.3f);
        Click(StartupRun.ButtonOf<GameplayLosePanel>());

        Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.SurpriseBox);
        var box = StartupRun.LivePanel(PanelId.SurpriseBox).Transform;
        var open = At(box, "Card/Open Button");
        Seconds(1f);
        Shot("surprise-box", (Face(open.Transform), ScreenStyle.Go), (Face(box.Find("Ribbon")!), ScreenStyle.Gold));

        Click(open);
        var multiply = At(box, "Card/Reward/Multiply Button");
        Until(() => multiply.GameObject.ActiveInHierarchy);
        Seconds(Constants.NoThanksDelay + 0.2f);
        Shot("surprise-box-reward", (Face(multiply.Transform), ScreenStyle.Gold));

        Click(multiply);
        Click(At(box, "Card/Continue Button"));
        Seconds(0.2f);
        Shot("surprise-box-coins");

        Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.ChestsScreen);
        var room = StartupRun.LivePanel(PanelId.ChestsScreen);
        var controller = room.GetComponent<ChestController>()!;
        Seconds(1.2f);
        Click(((Component)controller.ChestItems[0]).GetComponent<Button>()!);
        Click(((Component)controller.ChestItems[4]).GetComponent<Button>()!);
        Seconds(0.5f);
        Shot("chest-room", (Face(room.Transform.Find("Ribbon")!), ScreenStyle.Gold));

        Click(((Component)controller.ChestItems.First(c => c.IsLocked)).GetComponent<Button>()!);
        Seconds(Constants.NoThanksDelay + 0.3f);
        var offer = At(room.Transform, "Card/Add Keys Button");
        Shot("chest-room-offer", (Face(offer.Transform), ScreenStyle.Gold));
        if (!At(room.Transform, "Card/No Thanks Button").GameObject.ActiveSelf)
        {
            _problems.Add("no way out of the room once the keys ran out");
        }

        Click(At(room.Transform, "Card/No Thanks Button"));
        Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);
        Assert.True(_problems.Count == 0, string.Join("\n", _problems));
    }

    private static Button At(Transform root, string path) =>
        root.Find(path)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException("no button at " + path);

    /// <summary>A point on a control's face above its caption and icon, in window pixels.</summary>
    private static (float X, float Y) Face(Transform root)
    {
        var face = root.Find("Face")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        return (face.X + (face.Width / 2f), face.Y + Math.Max(3f, face.Height * 0.08f));
    }

    private void Click(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        var frame = _host!.Frame + 1;
        _host.Script = InputScript.Parse([$"{frame} click {r.X + (r.Width / 2f)} {r.Y + (r.Height / 2f)}"]);
        Frames(3);
        _host.Script = null;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _host!.RunFrame();
        }
    }

    private void Seconds(float seconds)
    {
        var end = Time.UnscaledElapsed + seconds;
        Until(() => Time.UnscaledElapsed >= end);
    }

    private void Until(Func<bool> condition)
    {
        for (var i = 0; i < 3000 && !condition(); i++)
        {
            _host!.RunFrame();
        }

        Assert.True(condition(), "the screen never got there");
    }

    private void Shot(string name, params ((float X, float Y) At, EngineColor Expected)[] checks)
    {
        _host!.RunFrame(() =>
        {
            var (width, height, pixels) = Screenshots.Capture();
            foreach (var ((x, y), expected) in checks)
            {
                var p = pixels[(Math.Clamp((int)y, 0, height - 1) * width) + Math.Clamp((int)x, 0, width - 1)];
                var ok = Math.Abs((p.R / 255f) - expected.R) < 0.1f && Math.Abs((p.G / 255f) - expected.G) < 0.1f && Math.Abs((p.B / 255f) - expected.B) < 0.1f;
                if (!ok)
                {
                    _problems.Add($"{name}: at ({x:0}, {y:0}) drew ({p.R}, {p.G}, {p.B}), expected {expected}");
                }
            }

            Screenshots.Save(_shots, name);
            if (Environment.GetEnvironmentVariable("CARTLOAD_SCREENSHOTS") is { Length: > 0 } keep)
            {
                Screenshots.Save(keep, name);
            }
        });
    }
}
