using Cartload.Engine.Core;
using Cartload.Engine.Physics;

namespace CartGame;

/// <summary>A bomb that goes off on the first cargo piece it meets (that piece is lost to it anyway): the level's blast where it was, and it is gone.</summary>
public sealed class BombBlast : Behaviour
{
    [NonSerialized] private bool _spent;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_spent || !collision.GameObject.CompareTag(GameTags.LOAD))
        {
            return;
        }

        _spent = true;
        LevelFeel.Current?.Explode(Transform.Position);

        // Removed at the end of the frame, so the cargo it hit still hears the contact first.
        Destroy(GameObject);
    }
}
