namespace Cartload.Engine.Animation;

/// <summary>One named animation of a rig: keyframed tracks on its bones (child objects) and named events.</summary>
[Serializable]
public sealed class RigAnimation
{
    public string Name = string.Empty;

    /// <summary>Seconds; 0 (default) for the end of the longest track.</summary>
    public float Duration;

    public List<AnimationTrack> Tracks = [];

    /// <summary>Each fires once per pass over its time; those passed in the same frame fire in list order.</summary>
    public List<RigEvent> Events = [];

    /// <summary>The length of one play, seconds.</summary>
    public float Length
    {
        get
        {
            if (Duration > 0f)
            {
                return Duration;
            }

            var length = 0f;
            foreach (var t in Tracks)
            {
                length = MathF.Max(length, t.Length);
            }

            return length;
        }
    }
}
