using Cartload.Content.Scenes;
using Cartload.Content.Screens;
using Cartload.Desktop;
using Cartload.Desktop.Scripting;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Services;
using Modules.Saves;
using Modules.UI;
using Varnholt;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// Every screen of the level loop drawn in a real 540 x 960 window: the shipped start-up scene,
/// real pointer clicks where a player would click, and each screen checked by the colours drawn
/// where its key parts should be. CARTLOAD_SCREENSHOTS names a folder to keep the pictures in.
/// </summary>
[Collection("Host")]
public sealed class ScreenWindowTests : IDisposable
{
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "cartload-screens-" + Guid.NewGuid().ToString("N"));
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
    public void Every_screen_draws_its_key_parts_where_the_layout_puts_them()
    {
        Host.Reset();
        PlayerStore.Use(new MemoryKeyValueStore());
        WebOpener.Handler = new RecordingOpener();
        _host = new DesktopHost(new DesktopOptions { RememberWindow = false, PauseWhenUnfocused = false, VSync = true });
        _host.Open();
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);

        Seconds(0.3f);
        var accept = ButtonOf<AcceptPrivacyPolicyButton>();
        Shot("consent", (Face(accept), ScreenStyle.Go));

        Click(accept);
        Frames(3);
        Shot("loading");

        var curtain = GameObject.FindObjectOfType<LoadingProgress>()!.Transform.Find("Loading Screen")!.GameObject;
        Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart && !curtain.ActiveSelf);
        var play = ButtonOf<StartGameButton>();
        Shot("start", (Face(play), ScreenStyle.Go));

        Click(ButtonOf<SettingsButton>());
        Seconds(0.4f);
        Shot("settings", (Face(ButtonOf<SoundButton>()), ScreenStyle.Calm), (Face(ButtonOf<OpenPanelById>()), ScreenStyle.Gold));

        Click(ButtonOf<OpenPanelById>());
        Seconds(0.3f);
        var rate = GameObject.FindObjectOfType<Modules.RateUs.RateUsComponent>()!.Transform.Find("Window/Card/Rate Button")!.GameObject.GetComponent<Button>()!;
        Shot("rate-us", (Face(rate), ScreenStyle.Go));

        PressEscape();
        PressEscape();
        Seconds(0.3f);
        Click(play);
        Frames(3);
        // Only a picture: with a level running, its manager writes the progress itself.
        Saves.TrackProgress.Value = 0.6f;
        Seconds(0.3f);
        var bar = GameObject.FindObjectOfType<ProgressBar>()!._fill!.RectTransform.GetScreenRect();
        var flag = StartupRun.LivePanel(PanelId.Gameplay).Transform.Find("Finish Flag")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Shot(
            "gameplay",
            ((flag.X + (flag.Width / 2f), flag.Y + (flag.Height / 2f)), ScreenStyle.Gold),
            ((bar.X + (bar.Width * 0.97f), bar.Y + (bar.Height / 2f)), Blend(ScreenStyle.Track)));

        PressEscape();
        Seconds(0.3f);
        var resume = GameObject.FindObjectOfType<PauseMenu>()!._overlay!.Transform.Find("Card/Resume Button")!.GameObject.GetComponent<Button>()!;
        Shot("paused", (Face(resume), ScreenStyle.Go));
        PressEscape();

        Saves.RewardFinish.Value = 70;
        GameEvents.Instance!.OnGameWin!.Invoke();
        Seconds(Constants.NoThanksDelay + 0.3f);
        var win = Panel(PanelId.GameplayWin);
        Shot(
            "win",
            (Face(win.Transform.Find("Ribbon")!), ScreenStyle.Go),
            (Face(ButtonOf<AddRewardedCoinsButton>()), ScreenStyle.Gold),
            (Face(ButtonOf<GameplayWinPanel>()), ScreenStyle.Calm));

        ButtonOf<GameplayWinPanel>().Press();
        Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart);
        Click(ButtonOf<StartGameButton>());
        Frames(3);
        GameEvents.Instance!.OnPlayerLost!.Invoke();
        Seconds(0.3f);
        var lose = Panel(PanelId.GameplayLose);
        Shot(
            "lose",
            (Face(lose.Transform.Find("Ribbon")!), ScreenStyle.Warn),
            (Face(ButtonOf<RestartButton>()), ScreenStyle.Go),
            (Face(ButtonOf<SkipLevelButton>()), ScreenStyle.Gold));

        Assert.True(_problems.Count == 0, string.Join("\n", _problems));
    }

    private static Button ButtonOf<T>() where T : Component => StartupRun.ButtonOf<T>();

    private static GameObject Panel(PanelId id) => StartupRun.LivePanel(id);

    /// <summary>A point on a button's face above its caption and icon, in window pixels.</summary>
    private static (float X, float Y) Face(Button button) => Face(button.Transform);

    private static (float X, float Y) Face(Transform root)
    {
        var face = root.Find("Face")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        return (face.X + (face.Width / 2f), face.Y + Math.Max(3f, face.Height * 0.08f));
    }

    /// <summary>A translucent colour as drawn over the level's sky: only roughly known, so it is judged by being dark.</summary>
    private static EngineColor Blend(EngineColor c) => new(c.R, c.G, c.B, -1f);

    private void Click(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        var frame = _host!.Frame + 1;
        _host.Script = InputScript.Parse([$"{frame} click {r.X + (r.Width / 2f)} {r.Y + (r.Height / 2f)}"]);
        Frames(3);
        _host.Script = null;
    }

    private void PressEscape()
    {
        _host!.Script = InputScript.Parse([$"{_host.Frame + 1} press escape"]);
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
                var ok = expected.A < 0f
                    ? p.R + p.G + p.B < 3 * 140
                    : Math.Abs((p.R / 255f) - expected.R) < 0.1f && Math.Abs((p.G / 255f) - expected.G) < 0.1f && Math.Abs((p.B / 255f) - expected.B) < 0.1f;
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
