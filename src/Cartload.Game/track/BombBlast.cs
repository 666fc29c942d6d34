using Cartload.Engine.Core;
using Cartload.Engine.Physics;

namespace CartGame;

/// <summary>
/// A bomb that goes off on the first cargo piece it meets (that piece is lost to it anyway), or once
/// it has pressed against the cart for as long as the anti-stuck kerb waits: driven over, it can
/// wedge under the chassis and hold the cart off its wheels' grip. Its blast goes off where it was,
/// and it is gone.
/// </summary>
public sealed class BombBlast : Behaviour
{
    [NonSerialized] private bool _spent;
    [NonSerialized] private float _underCart;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!_spent && collision.GameObject.CompareTag(GameTags.LOAD))
        {
            GoOff();
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (_spent || !collision.GameObject.CompareTag(GameTags.PLAYER))
        {
            return;
        }

        _underCart += Time.FixedDeltaTime;
        if (_underCart >= Antilock.TIME_ENABLE_ANTILOCK)
        {
            GoOff();
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag(GameTags.PLAYER))
        {
            _underCart = 0f;
        }
    }

    private void GoOff()
    {
        _spent = true;
        LevelFeel.Current?.Explode(Transform.Position);
        CargoLosses.BombWentOff();

        // Removed at the end of the frame, so what it hit still hears the contact first.
        Destroy(GameObject);
    }
}
