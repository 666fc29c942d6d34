namespace Cartload.Desktop.Tests;

/// <summary>A table of cases that needs a display; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.InCi)
        {
            Skip = "No display: run under xvfb-run (bash scripts/test.sh).";
        }
    }
}
