using System.Numerics;

namespace Cartload.Engine.Replays;

/// <summary>Where one body of a run stood at a sample: which body, what kind of piece it is, its pose.</summary>
public readonly record struct GhostPose(int Body, int Kind, Vector3 Position, Quaternion Rotation);

/// <summary>
/// The cart's and the cargo's poses every <see cref="Every"/> fixed steps of a run, enough to draw
/// it again as a ghost beside a later run of the same level. Body 0 is the cart; kind names the
/// piece's object, so a ghost piece borrows the look of a live piece of the same name.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Fixed steps between two samples (0.2 s).</summary>
    public const int Every = 10;

    /// <summary>The run's fixed steps when it was started; the ghost's clock counts from there.</summary>
    public int StartStep { get; init; }

    /// <summary>The step of the first sample; each later sample is <see cref="Every"/> steps on.</summary>
    public int FirstStep { get; init; }

    /// <summary>Object names of the kinds of body; kind 0 is the cart.</summary>
    public IReadOnlyList<string> Kinds { get; init; } = [];

    /// <summary>For each sample, the index of its first pose in <see cref="Poses"/>.</summary>
    public IReadOnlyList<int> SampleStarts { get; init; } = [];

    public IReadOnlyList<GhostPose> Poses { get; init; } = [];

    public int Samples => SampleStarts.Count;

    /// <summary>Poses of sample <paramref name="sample"/>: start index and count.</summary>
    public (int First, int Count) Sample(int sample)
    {
        var first = SampleStarts[sample];
        var end = sample + 1 < SampleStarts.Count ? SampleStarts[sample + 1] : Poses.Count;
        return (first, end - first);
    }

    /// <summary>
    /// Calls <paramref name="draw"/> with every body's pose at <paramref name="step"/> (fractional),
    /// between the two samples around it; a body missing from the later one (a piece gone) stands at
    /// its last pose until the ghost reaches that sample.
    /// </summary>
    public void PosesAt(float step, Action<GhostPose> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        if (Samples == 0)
        {
            return;
        }

        var at = Math.Clamp((step - FirstStep) / Every, 0f, Samples - 1);
        var a = (int)MathF.Floor(at);
        var b = Math.Min(a + 1, Samples - 1);
        var t = at - a;
        var (firstA, countA) = Sample(a);
        var (firstB, countB) = Sample(b);
        for (var i = 0; i < countA; i++)
        {
            var pa = Poses[firstA + i];
            var drawn = false;
            for (var j = 0; j < countB && !drawn; j++)
            {
                var pb = Poses[firstB + j];
                if (pb.Body == pa.Body)
                {
                    draw(pa with { Position = Vector3.Lerp(pa.Position, pb.Position, t), Rotation = Quaternion.Slerp(pa.Rotation, pb.Rotation, t) });
                    drawn = true;
                }
            }

            if (!drawn)
            {
                draw(pa);
            }
        }
    }
}
