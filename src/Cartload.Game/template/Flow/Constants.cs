namespace Varnholt;

public static class Constants
{
    /// <summary>Seconds a reward screen waits before it offers its decline choice.</summary>
    public const float NoThanksDelay = 3.0f;
}
