namespace Cartload.Engine.Animation;

/// <summary>A named user event at a time of a rig animation, seconds from its start.</summary>
[Serializable]
public readonly record struct RigEvent(float Time, string Name);
