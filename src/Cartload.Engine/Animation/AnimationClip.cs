namespace Cartload.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: tracks played together from time 0.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name = string.Empty;

    /// <summary>Start again after the last key; default false (the clip holds its last values).</summary>
    public bool Loop;

    public List<AnimationTrack> Tracks = [];

    /// <summary>Seconds; the longest track.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var t in Tracks)
            {
                length = MathF.Max(length, t.Length);
            }

            return length;
        }
    }
}
