namespace Cartload.Game.Tests.Screens;

/// <summary>
/// A test that needs a display (run the tests under xvfb-run). Without one it is skipped, except in
/// CI, where a missing display is a broken set-up and the test must fail rather than pass quietly.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = NoDisplayReason();
    }

    internal static string? NoDisplayReason()
    {
        var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return !display && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))
            ? "No display: run under xvfb-run (bash scripts/test.sh)."
            : null;
    }
}

/// <summary>A table of cases that needs a display; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowFactAttribute.NoDisplayReason();
    }
}
