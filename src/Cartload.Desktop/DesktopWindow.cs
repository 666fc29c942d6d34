using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Raylib_cs;

namespace Cartload.Desktop;

/// <summary>
/// The native window: opens resizable and portrait, fits the monitor the first time, remembers its
/// size and full-screen state, and paces frames with the display. When the display does not pace it (no VSync, as under a virtual
/// X server), the target frame rate becomes a cap instead.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private const int VSyncProbeFrames = 30;
    private const int FallbackFrameRate = 60;

    /// <summary>The window's icon inside the art folder, drawn by packaging/make_icon.py like the desktop's.</summary>
    public const string WindowIconPath = "icon/cartload-64.png";

    private readonly DesktopOptions _options;
    private readonly double[] _probe = new double[VSyncProbeFrames];
    private int _probed;
    private bool _paced;
    private int _appliedCap = int.MinValue;
    private int _windowedWidth;
    private int _windowedHeight;
    private bool _open;

    public DesktopWindow(DesktopOptions options)
    {
        _options = options;
    }

    public bool IsOpen => _open;

    /// <summary>Whether the display paces our frames (known after the first few frames).</summary>
    public bool VSyncWorks => _paced;

    /// <summary>Whether the window was opened with 4x multisampling.</summary>
    public bool Multisampled { get; private set; }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public void Open()
    {
        // raylib crashes rather than failing cleanly when there is no display to connect to.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY is not set). Use --headless --frames N, or run under xvfb-run.");
        }

        var saved = _options.RememberWindow
            ? WindowSettings.Load(PlayerStore.Current, _options.Width, _options.Height)
            : new WindowSettings(_options.Width, _options.Height, false);
        var firstStart = _options.RememberWindow && !WindowSettings.IsSaved(PlayerStore.Current);
        Raylib.SetTraceLogLevel(Application.IsDevelopmentBuild ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        Multisampled = _options.Msaa ?? !SoftwareGl.Likely();
        if (Multisampled)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(saved.Width, saved.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        _open = true;
        CrashReport.GraphicsRenderer = GlInfo.Renderer();
        SetIcon();

        // Escape belongs to the game's screens, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSettings.MinSide, WindowSettings.MinSide);
        if (firstStart)
        {
            saved = FitFirstWindow(saved);
        }

        _windowedWidth = saved.Width;
        _windowedHeight = saved.Height;
        if (saved.FullScreen)
        {
            ToggleFullScreen();
        }

        SyncScreen();
    }

    /// <summary>The game's icon on the window (title bar, task bar); a missing picture leaves the system's.</summary>
    private static void SetIcon()
    {
        if (ArtFolder.Resolve(WindowIconPath) is not { } path || !File.Exists(path))
        {
            Log.Warning($"The window icon {WindowIconPath} is missing from the art folder.");
            return;
        }

        var image = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(image))
        {
            // The desktop wants 8-bit RGBA, which the icon file already is.
            Raylib.SetWindowIcon(image);
        }

        Raylib.UnloadImage(image);
    }

    /// <summary>The very first window is shrunk to fit its monitor and set in the middle of it; later starts keep the saved size.</summary>
    private static WindowSettings FitFirstWindow(WindowSettings wanted)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSettings.FitToMonitor(wanted.Width, wanted.Height, mw, mh);
        if ((w, h) != (wanted.Width, wanted.Height))
        {
            Raylib.SetWindowSize(w, h);
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
            Log.Info($"The first window fits the {mw} x {mh} monitor at {w} x {h}.");
        }

        return wanted with { Width = w, Height = h };
    }

    /// <summary>Borderless full screen on the window's monitor, or back to the window it was.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }

        Raylib.ToggleBorderlessWindowed();
        SyncScreen();
    }

    /// <summary>Gives the engine the window's current size.</summary>
    public void SyncScreen()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w != Screen.Width || h != Screen.Height)
        {
            Screen.SetSize(w, h);
        }

        Screen.FullScreen = IsFullScreen;
        if (!Screen.FullScreen)
        {
            _windowedWidth = w;
            _windowedHeight = h;
        }
    }

    /// <summary>
    /// Called once per frame with the time the last frame took. With VSync working nothing is capped;
    /// without it, <see cref="Application.TargetFrameRate"/> (or 60) caps through raylib.
    /// </summary>
    public void Pace(double lastFrameSeconds)
    {
        if (_options.FrameRateCap is { } fixedCap)
        {
            ApplyCap(fixedCap);
            return;
        }

        if (!_options.VSync)
        {
            return;
        }

        if (_probed < VSyncProbeFrames)
        {
            _probe[_probed++] = lastFrameSeconds;
            if (_probed < VSyncProbeFrames)
            {
                return;
            }

            Array.Sort(_probe);
            var refresh = Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
            _paced = _probe[VSyncProbeFrames / 2] > 0.6 / refresh;
        }

        if (_paced)
        {
            return;
        }

        ApplyCap(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : FallbackFrameRate);
    }

    private void ApplyCap(int cap)
    {
        if (cap != _appliedCap)
        {
            Raylib.SetTargetFPS(cap);
            _appliedCap = cap;
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        if (_options.RememberWindow)
        {
            // A refusing disk is said once for the whole run, not again for the window.
            new WindowSettings(_windowedWidth, _windowedHeight, IsFullScreen).Write(PlayerStore.Current);
            PlayerStore.Commit();
        }

        Raylib.CloseWindow();
        _open = false;
    }
}
