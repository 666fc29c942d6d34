using System.Numerics;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// In a tall window the throttle lever takes the lower right of the screen, where the chase view puts
/// the cart's bed. After the follower has aimed the camera, this turns it a little to the right and
/// down, so the cart rides up and to the left, clear of the lever. A wide window is left as it is.
/// </summary>
public sealed class PortraitFraming : Behaviour
{
    /// <summary>Degrees the view turns right in a portrait window.</summary>
    public float yawDegrees = 12f;

    /// <summary>Degrees the view tips down in a portrait window.</summary>
    public float pitchDegrees = 8f;

    /// <summary>Width over height at or below which the window counts as portrait.</summary>
    public float portraitAspect = 0.8f;

    protected override void LateUpdate()
    {
        var aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        if (aspect > portraitAspect)
        {
            return;
        }

        // Taller windows need the full turn; one just under the line only part of it.
        var k = MathUtil.Clamp01((portraitAspect - aspect) / 0.25f);
        var t = Transform;
        // The window draws the engine's +x on the left of a view down +z, so a turn to the right is negative here.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yawDegrees * k * MathUtil.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(t.Right, pitchDegrees * k * MathUtil.Deg2Rad);
        t.Rotation = Quaternion.Normalize(pitch * yaw * t.Rotation);
    }
}
