using System.Collections;
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Routines;

namespace CartGame;

/// <summary>
/// An anti-stuck block: a cart pressed against it for two seconds without a break gets one push
/// up and along the block's forward direction. Letting go restarts the count.
/// </summary>
public sealed class Antilock : Behaviour
{
    public const float TIME_ENABLE_ANTILOCK = 2.0f;
    public const float IMPULCE = 50000.0f;

    [NonSerialized] private Routine? _corTimer;

    protected override void OnCollisionStay(Collision collision)
    {
        if (_corTimer is null && collision.GameObject.CompareTag(GameTags.PLAYER))
        {
            _corTimer = StartCoroutine(TimerAntilockDisable(collision.Transform));
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (_corTimer is not null && collision.GameObject.CompareTag(GameTags.PLAYER))
        {
            StopCoroutine(_corTimer);
            _corTimer = null;
        }
    }

    protected override void OnDisable()
    {
        // Routines end with the object; a later contact must be able to start a fresh timer.
        _corTimer = null;
    }

    public IEnumerator TimerAntilockDisable(Transform player)
    {
        var remaining = TIME_ENABLE_ANTILOCK;
        while (true)
        {
            // Frame time, not the fixed step: the first pass runs inside the physics step's contact callback.
            remaining -= Time.FrameDeltaTime;
            if (remaining <= 0f)
            {
                AddForcePlayer(player);
                _corTimer = null;
                yield break;
            }

            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>
    /// Pushes the cart up and along the block's forward direction. The push uses the block's world
    /// forward as a direction: taken as a point it would grow with the block's distance from the
    /// origin and throw a cart far down the road with enormous force.
    /// </summary>
    public void AddForcePlayer(Transform player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var body = player.GetComponent<Rigidbody>();
        if (body is null)
        {
            return;
        }

        body.AddForce(IMPULCE * ((2f * Vector3.UnitY) + Transform.Forward), ForceMode.Force);
    }
}
