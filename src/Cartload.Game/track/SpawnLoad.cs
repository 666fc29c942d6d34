using System.Numerics;

namespace CartGame;

/// <summary>A pad that drops one more cargo piece into the cart once; the piece moves along with the cart, neither rising nor drifting sideways.</summary>
public sealed class SpawnLoad : SpawnPad
{
    protected override Vector3 StartVelocity(Vector3 cart) => new(cart.X, 0f, 0f);
}
