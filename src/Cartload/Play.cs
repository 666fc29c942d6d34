using Cartload.Bench;
using Cartload.Desktop;
using Cartload.Desktop.Demo;
using Cartload.Desktop.Scripting;
using Cartload.Engine.Core;
using Cartload.Engine.Services;

namespace Cartload;

/// <summary>The windowed game.</summary>
internal static class Play
{
    /// <summary>Game seconds a frame of a scripted run steps.</summary>
    public const float ScriptedFrameSeconds = 1f / 60f;

    /// <summary>What the command line may add to a windowed run (unattended runs and checks).</summary>
    internal sealed record Extras(string? ScriptPath = null, string? ScreenshotDirectory = null, bool Demo = false, bool CrashTest = false, string? ConfigUrl = null, bool StartProbe = false, int? FrameRate = null, float? FrameSeconds = null);

    public static int Run(Boot boot, int? frames) => Run(boot, frames, new Extras());

    public static int Run(Boot boot, int? frames, Extras extras)
    {
        _ = boot;
        InputScript? script = null;
        if (extras.ScriptPath is { } path)
        {
            try
            {
                script = InputScript.Load(path);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                // The file's own name can be huge; the message stays a line.
                Console.Error.WriteLine($"The script could not be read: {Echo.CutIn(e.Message, path)}");
                return Program.UsageError;
            }
        }

        // A scripted run has nobody at the keyboard: another window taking the focus must not pause it.
        // Its frames are counted, not timed: each steps a 60 Hz display's frame of the game and none
        // waits for the display, so frame N is the same moment of the game however busy the machine is.
        var options = new DesktopOptions
        {
            Script = script,
            ScreenshotDirectory = extras.ScreenshotDirectory,
            PauseWhenUnfocused = script is null,
            FrameSeconds = extras.FrameSeconds ?? (script is null ? null : ScriptedFrameSeconds),
            VSync = script is null,
            Controls = ControlsFile.Load(ControlsFile.DefaultPath()),
            ControlsPath = ControlsFile.DefaultPath(),
            FrameRateCap = extras.FrameRate,
            LogSlowFrames = Application.IsDevelopmentBuild,
            QuitAfterFrame = extras.StartProbe ? StartBench.ReportWhenReady() : null,
        };
        try
        {
            using var host = new DesktopHost(options);
            LocalNotifications.Deliverer = new NotifySendDeliverer(icon => ArtFolder.Resolve($"ui/{icon}.png") is { } file && File.Exists(file) ? file : null);
            return host.Run(extras.Demo ? () => DemoScene.Build() : Boot.LoadStartScene, frames);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
