using System.Diagnostics;
using Cartload.Desktop.Audio;
using Cartload.Desktop.Rendering;
using Cartload.Desktop.Scripting;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Raylib_cs;

namespace Cartload.Desktop;

/// <summary>
/// Runs the game in the window. Each frame: poll the window (size, full screen, focus), read input into
/// <see cref="Input.Next"/>, step the host with the real frame time (the host caps it at
/// <see cref="Time.MaximumDeltaTime"/>) or with <see cref="FrameSeconds"/> when set, and let the renderer draw at the host's drawing step.
/// While the window is unfocused the game does not step; the last picture is redrawn so the window stays alive.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const double UnfocusedFrameSeconds = 1.0 / 30.0;

    private readonly DesktopOptions _options;
    private readonly DesktopWindow _window;
    private readonly InputAdapter _input;
    private readonly List<string> _writtenScreenshots = [];
    private readonly List<string> _shotsDue = [];
    private readonly FramePhases _phases = new();
    private FrameRenderer? _renderer;
    private RaylibAudio? _audio;
    private double _lastFrameStart;
    private double _carriedSeconds;
    private bool _fullScreenWasDown;
    private bool _quitRequested;

    public DesktopHost(DesktopOptions? options = null)
    {
        _options = options ?? new DesktopOptions();
        _window = new DesktopWindow(_options);
        _input = new InputAdapter(_options.Controls, _options.ControlsPath);
        Script = _options.Script;
        FrameSeconds = _options.FrameSeconds;
    }

    /// <summary>Game seconds each frame steps (see <see cref="DesktopOptions.FrameSeconds"/>); null steps the real frame time.</summary>
    public float? FrameSeconds { get; set; }

    /// <summary>While true a frame draws the game as it stands without stepping it (a paused replay).</summary>
    public bool Holding { get; set; }

    /// <summary>False keeps the player's input from the game (a replay works it); the input still shows in <see cref="LastInput"/>.</summary>
    public bool InputToGame { get; set; } = true;

    /// <summary>The input read for the last frame, the script's included.</summary>
    public InputSnapshot LastInput { get; private set; }

    /// <summary>A line drawn over the top left of every frame (a replay's speed and frame); none when null.</summary>
    public Func<string?>? Caption { get; set; }

    /// <summary>True once the window was closed or the game or its script asked to quit.</summary>
    public bool ShouldStop => _window.ShouldClose || Application.QuitRequested || _quitRequested;

    /// <summary>The clock frames are timed by, in seconds; tests put their own in its place.</summary>
    internal Func<double> Clock { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Timed input laid over the real input; frames count from the window's opening (<see cref="Frame"/>).</summary>
    public InputScript? Script { get; set; }

    public DesktopWindow Window => _window;

    public FrameRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>The window's sound, silent without an audio device.</summary>
    public RaylibAudio Sound => _audio ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Where the frames' time and bytes go.</summary>
    public FramePhases Phases => _phases;

    /// <summary>Frames run since the window opened.</summary>
    public int Frame { get; private set; }

    /// <summary>Whether the last frame stepped the game (false while paused for focus).</summary>
    public bool LastFrameStepped { get; private set; }

    /// <summary>Seconds from the process's start to the end of the first frame shown; 0 before it.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Screenshots written so far.</summary>
    public IReadOnlyList<string> WrittenScreenshots => _writtenScreenshots;

    /// <summary>Stands in for the window's focus in tests (a virtual display cannot take focus away).</summary>
    internal Func<bool>? FocusOverride { get; set; }

    /// <summary>Opens the window and joins the renderer to the host's frame.</summary>
    public void Open()
    {
        _window.Open();
        StartTimeline.Mark("window");
        _renderer = new FrameRenderer { EdgeFiltered = !_window.Multisampled && (_options.EdgeFilter ?? true) };
        _phases.LogSlowFrames = _options.LogSlowFrames;
        JoinRenderer();
        StartTimeline.Mark("renderer");
        Haptics.Handler = new GamepadHaptics();
        _audio = new RaylibAudio();
        _audio.Open();
        Engine.Services.Audio.Handler = _audio;
        Host.AddSystem(_audio);
        StartTimeline.Mark("sound");
        _lastFrameStart = Clock();
    }

    /// <summary>Joins the renderer, with the phase marks around it, to the host's frame (again after a host reset).</summary>
    public void JoinRenderer()
    {
        // A host reset puts the screen back to the headless phone size; the open window has its own,
        // and anything placed before the next frame (a camera's screen points) must see that one.
        _window.SyncScreen();
        Host.AddSystem(_phases.Front);
        Host.AddSystem(Renderer);
        Host.AddSystem(_phases.Back);
    }

    /// <summary>
    /// Opens the window, runs <paramref name="loadStartScene"/>, then frames until the window closes,
    /// the game quits, the script quits or <paramref name="frames"/> have run. Returns the exit code.
    /// </summary>
    public int Run(Action loadStartScene, int? frames)
    {
        ArgumentNullException.ThrowIfNull(loadStartScene);
        Open();
        loadStartScene();
        StartTimeline.Mark("first scene");
        while (!_window.ShouldClose && !Application.QuitRequested && !_quitRequested && (frames is null || Frame < frames))
        {
            RunFrame();
        }

        return 0;
    }

    // The game's frames step whole milliseconds, the rest carried to the next frame: a replay then
    // keeps a frame's length in a few values that repeat rather than a new one every frame.
    private float WholeMilliseconds(double seconds)
    {
        _carriedSeconds += seconds;
        var ms = Math.Floor((_carriedSeconds * 1000.0) + 1e-9);
        _carriedSeconds = Math.Max(0.0, _carriedSeconds - (ms / 1000.0));
        return (float)(ms / 1000.0);
    }

    /// <summary>One frame; <paramref name="afterDraw"/> runs once it is drawn and before it is shown (pixel checks).</summary>
    public void RunFrame(Action? afterDraw = null)
    {
        _phases.Begin(Frame);
        var now = Clock();
        var seconds = now - _lastFrameStart;
        _lastFrameStart = now;
        _window.Pace(seconds);
        _window.SyncScreen();

        var snapshot = _input.Read();
        if (Script is { } script && script.Apply(Frame, ref snapshot, _shotsDue))
        {
            _quitRequested = true;
        }

        // Full screen is the window's business, so it is read here rather than by the game.
        var fullScreen = _input.Controls.IsHeld(snapshot, InputAction.FullScreen);
        if (fullScreen && !_fullScreenWasDown)
        {
            _window.ToggleFullScreen();
        }

        _fullScreenWasDown = fullScreen;
        LastInput = snapshot;

        var hasFocus = FocusOverride?.Invoke() ?? _window.IsFocused;
        var focused = !_options.PauseWhenUnfocused || hasFocus;
        Application.IsFocused = hasFocus;

        Raylib.BeginDrawing();
        _phases.Mark(0);
        if (focused && !Holding)
        {
            Input.Next = InputToGame ? snapshot : default;
            Host.Step(FrameSeconds ?? WholeMilliseconds(Math.Min(seconds, Time.MaximumDeltaTime)));
            _phases.Mark(5);
        }
        else
        {
            Renderer.DrawFrame();
        }

        LastFrameStepped = focused && !Holding;
        if (Caption?.Invoke() is { } caption)
        {
            // Bottom left, clear of the HUD's top rows and of the lever.
            var y = Raylib.GetScreenHeight() - 32;
            Raylib.DrawRectangle(0, y, Raylib.MeasureText(caption, 20) + 20, 32, new Raylib_cs.Color(0, 0, 0, 210));
            Raylib.DrawText(caption, 10, y + 6, 20, Raylib_cs.Color.White);

            // Drawn now, so a screenshot of this frame has it.
            Rlgl.DrawRenderBatchActive();
        }

        // Reminders fall due in real time, whether the game is being played or sits minimised.
        LocalNotifications.Poll();
        afterDraw?.Invoke();
        TakeDueScreenshots();
        Raylib.EndDrawing();
        if (!focused)
        {
            // A paused background window need not redraw at full speed; play itself never sleeps.
            Raylib.WaitTime(UnfocusedFrameSeconds);
        }

        _phases.End();

        if (Frame == 0)
        {
            StartTimeline.Mark("first frame");
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            Log.Debug($"First frame {FirstFrameSeconds:F2} s after start");
        }

        Frame++;
        if (_options.QuitAfterFrame?.Invoke() == true)
        {
            _quitRequested = true;
        }
    }

    public void Dispose()
    {
        if (_options.LogSlowFrames && Frame > 0)
        {
            Log.Info(_phases.Describe());
        }

        Host.RemoveSystem(_phases.Front);
        Host.RemoveSystem(_phases.Back);
        if (_renderer is not null)
        {
            Host.RemoveSystem(_renderer);
            _renderer.Dispose();
            _renderer = null;
        }

        if (_audio is not null)
        {
            Host.RemoveSystem(_audio);
            _audio.Dispose();
            _audio = null;
        }

        _window.Dispose();
    }

    private void TakeDueScreenshots()
    {
        if (_shotsDue.Count == 0)
        {
            return;
        }

        var dir = _options.ScreenshotDirectory ?? Directory.GetCurrentDirectory();
        foreach (var name in _shotsDue)
        {
            if (Screenshots.Save(dir, name) is { } path)
            {
                _writtenScreenshots.Add(path);
                Log.Info($"Screenshot {path}");
            }
        }

        _shotsDue.Clear();
    }
}
