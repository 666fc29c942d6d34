using Cartload.Engine.Core;

namespace Cartload.Engine.Rendering;

/// <summary>Linear distance fog: none before <see cref="Start"/>, full <see cref="Color"/> at <see cref="End"/> (metres from the camera).</summary>
public readonly record struct Fog(Color Color, float Start, float End);
