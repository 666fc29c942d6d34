using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Rendering;

/// <summary>
/// A perspective view from its transform: it looks along forward (+z) with up (+y). Screen points
/// are window pixels from the top-left corner, y down, like <see cref="Input.PointerPosition"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledList = [];

    static Camera()
    {
        Host.Resetting += EnabledList.Clear;
    }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> Active => EnabledList;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledList)
            {
                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }

            return EnabledList.Count > 0 ? EnabledList[0] : null;
        }
    }

    /// <summary>Vertical field of view in degrees, (0, 180); default 60.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, metres; default 0.1.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn, metres; default 1000.</summary>
    public float Far { get; set; } = 1000f;

    /// <summary>Sky gradient (default) or a solid colour behind the scene.</summary>
    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>Background when <see cref="Clear"/> is <see cref="CameraClear.SolidColor"/>; default dark blue-grey.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Window width over height.</summary>
    public static float Aspect => MathF.Max(1, Screen.Width) / (float)MathF.Max(1, Screen.Height);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, Aspect, Near, Far);

    /// <summary>
    /// A world point to window pixels (x right, y down from the top-left); z is the distance in front
    /// of the camera, negative behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X + 1) * 0.5f * Screen.Width, (1 - ndc.Y) * 0.5f * Screen.Height, clip.W);
    }

    /// <summary>The ray from the camera through a window pixel; the direction is unit length.</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var ndcX = (screen.X / MathF.Max(1, Screen.Width) * 2) - 1;
        var ndcY = 1 - (screen.Y / MathF.Max(1, Screen.Height) * 2);
        var tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        origin = Transform.Position;
        direction = Vector3.Normalize(Transform.TransformDirection(new Vector3(-local.X, local.Y, local.Z)));
    }

    protected override void OnEnable() => EnabledList.Add(this);

    protected override void OnDisable() => EnabledList.Remove(this);
}
