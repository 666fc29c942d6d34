namespace Cartload.Desktop;

/// <summary>How the window opens and what an unattended run does.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Size when none is saved; portrait 540 x 960 by default.</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "Cartload";

    /// <summary>Pace frames with the display; default true. Benchmarks turn it off to see the real cost.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>4x multisampling of the window; null (default) lets the window choose: on with a graphics card, off on a software renderer.</summary>
    public bool? Msaa { get; init; }

    /// <summary>Smooth the scene's edges with a filter when the window has no multisampling; null (default) means yes.</summary>
    public bool? EdgeFilter { get; init; }

    /// <summary>Restore and save the window size and full-screen state in the player's store; default true.</summary>
    public bool RememberWindow { get; init; } = true;

    /// <summary>Stop stepping the game while the window is not focused; default true.</summary>
    public bool PauseWhenUnfocused { get; init; } = true;

    /// <summary>
    /// Game seconds each frame steps, whatever the clock says; null (default) steps the real frame time.
    /// Unattended runs set it, so that a frame of their script is the same moment of the game on a fast or a loaded machine.
    /// </summary>
    public float? FrameSeconds { get; init; }

    /// <summary>Timed input (see <see cref="Scripting.InputScript"/>), or null.</summary>
    public Scripting.InputScript? Script { get; init; }

    /// <summary>The player's keys and buttons per action (see <see cref="ControlsFile"/>); the defaults when null.</summary>
    public Engine.Core.ControlMap? Controls { get; init; }

    /// <summary>The controls file that the controls screen writes; none when null (tests), so a change lasts for the run.</summary>
    public string? ControlsPath { get; init; }

    /// <summary>Where the script's screenshots go; default the working directory.</summary>
    public string? ScreenshotDirectory { get; init; }

    /// <summary>Frames per second the window never exceeds, whatever the game or the display asks; null (default) leaves pacing to them. Checks of slow machines.</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>Log every frame over 100 ms with the phase that took longest, and the slowest frames at the end; default false (development builds turn it on).</summary>
    public bool LogSlowFrames { get; init; }

    /// <summary>Asked once each frame has been shown; true ends the run after it (start-up measurements). Default none.</summary>
    public Func<bool>? QuitAfterFrame { get; init; }
}
