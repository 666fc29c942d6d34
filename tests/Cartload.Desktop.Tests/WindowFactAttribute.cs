namespace Cartload.Desktop.Tests;

/// <summary>
/// A test that needs a display (run the tests under xvfb-run). Without one it is skipped, except in
/// CI, where a missing display is a broken set-up and the test must fail rather than pass quietly.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay && !InCi)
        {
            Skip = "No display: run under xvfb-run (bash scripts/test.sh).";
        }
    }

    internal static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    internal static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
}
