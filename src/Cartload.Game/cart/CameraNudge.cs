using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;

namespace CartGame;

/// <summary>
/// A short downward dip of the camera after a hard landing or a blast, springing back within a
/// fraction of a second. It runs after the follower has placed the camera, so it only adds to that.
/// With reduced motion the camera never dips.
/// </summary>
public sealed class CameraNudge : Behaviour
{
    [NonSerialized] private float _strength;
    [NonSerialized] private float _time = 1f;

    /// <summary>Seconds the dip lasts.</summary>
    public float duration = 0.35f;

    /// <summary>Dips the camera by about <paramref name="metres"/>.</summary>
    public void Kick(float metres)
    {
        if (Motion.Reduced)
        {
            return;
        }

        _strength = MathF.Max(metres, _time < duration ? _strength * (1f - (_time / duration)) : 0f);
        _time = 0f;
    }

    protected override void LateUpdate()
    {
        if (_time >= duration)
        {
            return;
        }

        _time += Time.FrameDeltaTime;
        var k = MathUtil.Clamp01(_time / duration);

        // A dip and a small overshoot back: sin over one cycle, fading out.
        var offset = MathF.Sin(k * MathF.Tau) * (1f - k) * _strength;
        Transform.Position += new Vector3(0f, -offset, 0f);
    }
}
