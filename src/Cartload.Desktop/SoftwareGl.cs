namespace Cartload.Desktop;

/// <summary>
/// Whether OpenGL will most likely be drawn by the processor rather than a graphics card: Mesa's
/// software renderer is chosen when asked for, and when there is no card to render with (no
/// render node, as in containers and under a virtual X server). Known before the window opens,
/// because multisampling must be asked for then; on a software renderer it doubles a frame's cost.
/// </summary>
public static class SoftwareGl
{
    public static bool Likely()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0")
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && (driver == "llvmpipe" || driver == "softpipe"))
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        // A virtual X server has no direct rendering; without a render node Mesa falls back to software.
        return IsVirtualDisplay() || !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
    }

    private static bool IsVirtualDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !display.StartsWith(':'))
        {
            return false;
        }

        // xvfb-run leaves its authority file in a folder of its own making.
        return Environment.GetEnvironmentVariable("XAUTHORITY") is { } auth && auth.Contains("xvfb-run", StringComparison.Ordinal);
    }
}
