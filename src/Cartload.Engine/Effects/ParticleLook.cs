namespace Cartload.Engine.Effects;

/// <summary>What one particle looks like when the system has no sprite.</summary>
public enum ParticleLook
{
    /// <summary>A round dot that fades out at its edge (dust, sparkle, smoke).</summary>
    SoftDot = 0,

    /// <summary>A flat, hard-edged square that turns as it flies (confetti, splinters).</summary>
    Square = 1,
}
