namespace Cartload.Engine.Paths;

/// <summary>What a distance outside [0, length] means when a <see cref="VertexPath"/> is asked for it.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wrap around: length + d is the same place as d, and −d the same as length − d.</summary>
    Loop,

    /// <summary>Ping-pong: past the end the distance runs back towards the start, and so on.</summary>
    Reverse,

    /// <summary>Clamp to the start or the end.</summary>
    Stop,
}
