using System.Numerics;
using System.Runtime.CompilerServices;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;

namespace CartGame;

/// <summary>
/// A contact flash: on request the effect object jumps to the contact point, turns about the world's
/// up axis to face away from the hole, and is shown again, which restarts its particles.
/// </summary>
public sealed class ImpulseFxController : Behaviour
{
    /// <summary>The effect object.</summary>
    public Transform? particlesTransform;

    [NonSerialized] private readonly FlashGate _gate = new();
    [NonSerialized] private Action<Vector3, Vector3>? _handler;

    /// <summary>Raised by <see cref="RequestFx"/> with the hole position and the contact point.</summary>
    public static event Action<Vector3, Vector3>? FxRequested;

    public static void RequestFx(Vector3 holePos, Vector3 contactPoint) => FxRequested?.Invoke(holePos, contactPoint);

    /// <summary>Signed degrees about <paramref name="axis"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var a = from.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(from);
        var b = to.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(to);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * MathUtil.Rad2Deg;
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    protected override void Awake()
    {
        _handler = Flash;
        FxRequested += _handler;
    }

    protected override void OnDestroy() => FxRequested -= _handler;

    private void Flash(Vector3 holePos, Vector3 contactPoint)
    {
        if (particlesTransform is not { IsAlive: true } fx || !_gate.TryFlash())
        {
            return;
        }

        fx.GameObject.SetActive(false);
        fx.Position = contactPoint;
        var angle = SignedAngle(Vector3.UnitZ, holePos - contactPoint, Vector3.UnitY);
        fx.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad) * fx.Rotation;
        fx.GameObject.SetActive(true);
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () => FxRequested = null;
#pragma warning restore CA2255
}
