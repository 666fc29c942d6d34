namespace Cartload.Engine.Core;

/// <summary>
/// Steps frames without a window at a fixed frame time, so a run is repeatable for a given seed.
/// Tests and tools drive scenes frame by frame through it.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Seconds per frame; default 1/60.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    public void StepFrame() => Host.Step(FrameSeconds);

    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(FrameSeconds);
        }
    }

    /// <summary>Steps for at least <paramref name="seconds"/> of frame time.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameSeconds) - 1e-4f);
        StepFrames(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked after each frame); false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            Host.Step(FrameSeconds);
            if (condition())
            {
                return true;
            }
        }

        return false;
    }
}
