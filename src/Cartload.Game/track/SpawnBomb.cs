using System.Numerics;

namespace CartGame;

/// <summary>A pad that drops an object into the cart's path once; it travels with the cart's speed, climb included.</summary>
public sealed class SpawnBomb : SpawnPad
{
    protected override Vector3 StartVelocity(Vector3 cart) => new(cart.X, cart.Y, 0f);
}
