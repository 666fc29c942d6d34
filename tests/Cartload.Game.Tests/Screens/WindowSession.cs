using Cartload.Content.Scenes;
using Cartload.Content.Screens;
using Cartload.Desktop;
using Cartload.Desktop.Rendering;
using Cartload.Desktop.Scripting;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Services;
using Modules.UI;
using Varnholt;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// The shipped start-up scene in a real 540 x 960 window, driven frame by frame with real clicks;
/// <see cref="Shot"/> checks the colours drawn at given points and collects what is off in
/// <see cref="Problems"/>. CARTLOAD_SCREENSHOTS names a folder to keep the pictures in.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "cartload-screens-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopHost _host;
    private bool _sceneBetweenLooks = true;

    public WindowSession(bool dev = false, int width = DesktopOptions.DefaultWidth, int height = DesktopOptions.DefaultHeight)
    {
        Host.Reset();
        Application.IsDevelopmentBuild = dev;
        PlayerStore.Use(new MemoryKeyValueStore());
        WebOpener.Handler = new RecordingOpener();
        // Frames are counted, not timed: each steps a 60 Hz frame of the game, however busy the machine is.
        _host = new DesktopHost(new DesktopOptions { RememberWindow = false, PauseWhenUnfocused = false, VSync = false, FrameSeconds = 1f / 60f, Width = width, Height = height });
        Open(_host);
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);
    }

    public List<string> Problems { get; } = [];

    /// <summary>
    /// Opens the window. Right after the test before closed its own, the virtual display now and
    /// then refuses the next one for a moment (measured: one retry 100 ms later always did), so it
    /// is tried again for up to two seconds.
    /// </summary>
    public static void Open(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                host.Open();
                return;
            }
            catch (InvalidOperationException) when (attempt < 20)
            {
                Thread.Sleep(100);
            }
        }
    }

    public DesktopHost Desktop => _host;

    /// <summary>
    /// False draws only the screens in the frames between two looks: the game steps just the same,
    /// and every frame that is looked at (<see cref="Shot"/>, <see cref="Capture()"/>, <see cref="Grab"/>,
    /// <see cref="Layout"/>) is drawn whole. Default true.
    /// </summary>
    public bool SceneBetweenLooks
    {
        get => _sceneBetweenLooks;
        set
        {
            _sceneBetweenLooks = value;
            _host.Renderer.DrawsScene = value;
        }
    }

    /// <summary>Runs one frame and returns what it drew.</summary>
    public (int Width, int Height, Raylib_cs.Color[] Pixels) Capture()
    {
        (int, int, Raylib_cs.Color[]) frame = default;
        LookedAt(() => frame = Screenshots.Capture());
        return frame;
    }

    /// <summary>A translucent colour as drawn over the level's sky: only roughly known, so it is judged by being dark.</summary>
    public static EngineColor Blend(EngineColor c) => new(c.R, c.G, c.B, -1f);

    /// <summary>A point on a control's face above its caption and icon, in window pixels.</summary>
    public static (float X, float Y) Face(Transform root)
    {
        var face = root.Find("Face")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        return (face.X + (face.Width / 2f), face.Y + Math.Max(3f, face.Height * 0.08f));
    }

    public static (float X, float Y) Face(Button button) => Face(button.Transform);

    /// <summary>Accepts the consent with a click and waits until the start panel shows with the loading curtain gone.</summary>
    public void ReachStart()
    {
        Click(StartupRun.ButtonOf<AcceptPrivacyPolicyButton>());
        var curtain = GameObject.FindObjectOfType<LoadingProgress>()!.Transform.Find("Loading Screen")!.GameObject;
        Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart && !curtain.ActiveSelf);
    }

    public void Click(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        Play($"{_host.Frame + 1} click {r.X + (r.Width / 2f)} {r.Y + (r.Height / 2f)}");
    }

    /// <summary>Presses at one window pixel, moves to another in even steps, one a frame, and releases.</summary>
    public void Drag((float X, float Y) from, (float X, float Y) to, int steps)
    {
        var f = _host.Frame + 1;
        var lines = new List<string> { $"{f} down {from.X:0} {from.Y:0}" };
        for (var i = 1; i <= steps; i++)
        {
            var x = from.X + ((to.X - from.X) * i / steps);
            var y = from.Y + ((to.Y - from.Y) * i / steps);
            lines.Add($"{f + i} move {x:0} {y:0}");
        }

        lines.Add($"{f + steps + 1} up");
        _host.Script = InputScript.Parse(lines);
        Frames(steps + 3);
        _host.Script = null;
    }

    public void PressEscape() => Play($"{_host.Frame + 1} press escape");

    /// <summary>A key down for one frame, as the window's keyboard delivers it (script key names: enter, tab, down ...).</summary>
    public void Press(string key) => Play($"{_host.Frame + 1} press {key}");

    /// <summary>Starts holding a key for <paramref name="frames"/> frames from the next one; the caller runs the frames.</summary>
    public void Hold(string key, int frames) => _host.Script = InputScript.Parse([$"{_host.Frame + 1} hold {key} {frames}"]);

    /// <summary>Runs one frame and returns its pixels (row by row from the top-left).</summary>
    public (int Width, int Height, Raylib_cs.Color[] Pixels) Grab()
    {
        (int, int, Raylib_cs.Color[]) shot = default;
        LookedAt(() => shot = Screenshots.Capture());
        return shot;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _host.RunFrame();
        }
    }

    public void Seconds(float seconds)
    {
        var end = Time.UnscaledElapsed + seconds;
        Until(() => Time.UnscaledElapsed >= end);
    }

    public void Until(Func<bool> condition)
    {
        for (var i = 0; i < 3000 && !condition(); i++)
        {
            _host.RunFrame();
        }

        Assert.True(condition(), "the screen never got there");
    }

    public void Shot(string name, params ((float X, float Y) At, EngineColor Expected)[] checks)
    {
        LookedAt(() =>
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
                    Problems.Add($"{name}: at ({x:0}, {y:0}) drew ({p.R}, {p.G}, {p.B}), expected {expected}");
                }
            }

            Screenshots.Save(_shots, name);
            if (Environment.GetEnvironmentVariable("CARTLOAD_SCREENSHOTS") is { Length: > 0 } keep)
            {
                Screenshots.Save(keep, name);
            }
        });
    }

    /// <summary>Draws one frame and judges where its texts and pictures landed (see <see cref="LayoutCheck"/>).</summary>
    /// <remarks>CARTLOAD_LAYOUT_SHOTS names a folder to keep each judged frame in, as NAME-WxH.png.</remarks>
    public LayoutFindings Layout(string name)
    {
        LayoutFindings found = null!;
        _host.Renderer.RecordLayout = true;
        LookedAt(() =>
        {
            found = LayoutCheck.Inspect(_host.Renderer.DrawnElements, Screen.Width, Screen.Height);
            if (Environment.GetEnvironmentVariable("CARTLOAD_LAYOUT_SHOTS") is { Length: > 0 } keep)
            {
                Screenshots.Save(keep, $"{name}-{Screen.Width}x{Screen.Height}");
            }
        });
        _host.Renderer.RecordLayout = false;
        return found;
    }

    /// <summary>The next drawn frame's colours, handed to <paramref name="take"/>.</summary>
    public void Capture(Action<(int Width, int Height, Raylib_cs.Color[] Pixels)> take) =>
        LookedAt(() => take(Screenshots.Capture()));

    public void Dispose()
    {
        _host.Dispose();
        Host.Reset();
        if (Directory.Exists(_shots))
        {
            Directory.Delete(_shots, recursive: true);
        }
    }

    /// <summary>One frame drawn whole, whatever <see cref="SceneBetweenLooks"/> says.</summary>
    private void LookedAt(Action afterDraw)
    {
        _host.Renderer.DrawsScene = true;
        _host.RunFrame(afterDraw);
        _host.Renderer.DrawsScene = _sceneBetweenLooks;
    }

    private void Play(string line)
    {
        _host.Script = InputScript.Parse([line]);
        Frames(3);
        _host.Script = null;
    }
}
