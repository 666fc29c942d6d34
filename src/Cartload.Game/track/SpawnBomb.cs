using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>A pad that drops an object into the cart's path once; it travels with the cart's speed, climb included.</summary>
public sealed class SpawnBomb : Behaviour
{
    public BoxCollider? sensorTrigger;
    public Transform? posSpawn;
    public GameObject? load;
    public MeshRenderer? meshRend;
    public Material? disableMaterial;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.PLAYER) || sensorTrigger is null || !sensorTrigger.Enabled)
        {
            return;
        }

        sensorTrigger.Enabled = false;
        if (meshRend is not null)
        {
            meshRend.Material = disableMaterial;
        }

        var cart = other.GetComponent<Rigidbody>();
        if (cart is null || !load || !posSpawn)
        {
            return;
        }

        var v = cart.Velocity;
        var spawned = Instantiate(load!, posSpawn!.Position, Quaternion.Identity);
        var body = spawned.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = new Vector3(v.X, v.Y, 0f);
        }
    }
}
