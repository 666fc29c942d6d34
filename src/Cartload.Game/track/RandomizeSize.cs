using System.Numerics;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>Gives the object a random scale on its first frame, uniform or per axis (drawn x, then y, then z).</summary>
public sealed class RandomizeSize : Behaviour
{
    public bool uniformScaleXYZ;
    public Vector3 fromSize = Vector3.One;
    public Vector3 toSize = Vector3.One;

    protected override void Start()
    {
        var x = GameRandom.Range(fromSize.X, toSize.X);
        if (uniformScaleXYZ)
        {
            Transform.LocalScale = new Vector3(x, x, x);
            return;
        }

        var y = GameRandom.Range(fromSize.Y, toSize.Y);
        var z = GameRandom.Range(fromSize.Z, toSize.Z);
        Transform.LocalScale = new Vector3(x, y, z);
    }
}
