namespace Cartload.Engine.Effects;

/// <summary>
/// One effect's allowance of flashes: never more than <see cref="MaxPerSecond"/> in any second of real
/// time, however fast the game asks (a row of bombs, a shower of coins), and none while
/// <see cref="Motion.Reduced"/> is on. Real time, because a slowed game must not flash faster to the eye.
/// </summary>
public sealed class FlashGate
{
    /// <summary>Flashes allowed in any one second.</summary>
    public const int MaxPerSecond = 3;

    // A hair over a third of a second, so even a window that catches both ends holds only three.
    private const float Gap = (1f / MaxPerSecond) + 0.01f;

    private float _last = float.NegativeInfinity;

    /// <summary>Whether a flash may show now; a true answer uses up the allowance until the gap has passed.</summary>
    public bool TryFlash()
    {
        if (Motion.Reduced)
        {
            return false;
        }

        var now = Core.Time.UnscaledElapsed;
        if (now - _last < Gap)
        {
            return false;
        }

        _last = now;
        return true;
    }
}
