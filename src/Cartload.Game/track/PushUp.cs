using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;

namespace CartGame;

/// <summary>A ramp pad that throws the cart upwards once, harder the faster it runs along the road.</summary>
public sealed class PushUp : Behaviour
{
    public float powerUP = 200000f;
    public BoxCollider? sensorTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.PLAYER) || sensorTrigger is null || !sensorTrigger.Enabled)
        {
            return;
        }

        sensorTrigger.Enabled = false;
        var body = other.GetComponent<Rigidbody>();
        if (body is null)
        {
            return;
        }

        // Backwards counts as much as forwards: only the speed along the road matters.
        body.AddForce(Vector3.UnitY * powerUP * MathF.Abs(body.Velocity.X), ForceMode.Force);
    }
}
