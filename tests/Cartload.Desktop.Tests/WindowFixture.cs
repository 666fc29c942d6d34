using Cartload.Engine.Core;

namespace Cartload.Desktop.Tests;

/// <summary>
/// One window for the whole test run (raylib has one window per process), opened on first use.
/// Each test starts from a reset host with the renderer joined again.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public const float FrameSeconds = 1f / 60f;

    private DesktopHost? _host;
    private Func<double>? _wallClock;

    public DesktopHost Host => _host ?? throw new InvalidOperationException("Call Fresh() first.");

    /// <summary>A reset host with the window open and drawing.</summary>
    public DesktopHost Fresh()
    {
        Engine.Core.Host.Reset();
        if (_host is null)
        {
            _host = new DesktopHost(new DesktopOptions
            {
                Width = Width,
                Height = Height,
                VSync = false,

                // Frames are counted, not timed: each steps a 60 Hz frame of the game, however busy the machine is.
                FrameSeconds = FrameSeconds,
                RememberWindow = false,
                PauseWhenUnfocused = true,
            });
            _wallClock = _host.Clock;
            _host.Open();
        }
        else
        {
            _host.JoinRenderer();
        }

        _host.Script = null;
        _host.FrameSeconds = FrameSeconds;
        _host.Clock = _wallClock!;

        // Under a virtual display focus is whatever the server says; tests decide it themselves.
        _host.FocusOverride = static () => true;
        return _host;
    }

    /// <summary>Runs one frame and returns what it drew.</summary>
    public Pixels Draw()
    {
        Pixels? shot = null;
        Host.RunFrame(() => shot = Pixels.FromScreen());
        return shot!;
    }

    public void Dispose()
    {
        _host?.Dispose();
        Engine.Core.Host.Reset();
    }
}
