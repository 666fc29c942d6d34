using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Routines;

namespace CartGame;

/// <summary>
/// The boiler at the end of the road: its movable part stands tilted until the first cargo piece
/// enters its trigger, then swings back to rest, once per level. It takes no part in the outcome.
/// </summary>
public sealed class Boiler : Behaviour
{
    /// <summary>Tilt of the movable part before the swing, degrees about its z axis.</summary>
    public const float START_TILT = 60f;

    /// <summary>The swing turns the part at most this far per step, degrees.</summary>
    public const float SWING_STEP = 1f;

    /// <summary>The movable part.</summary>
    public Transform? chan;

    /// <summary>The swing, once started; never cleared, so it happens once.</summary>
    [NonSerialized] public Routine? rotateRoutine;

    protected override void Start()
    {
        if (chan)
        {
            chan!.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, START_TILT);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (rotateRoutine is null && other.CompareTag(GameTags.LOAD))
        {
            rotateRoutine = StartCoroutine(Rotate());
        }
    }

    private IEnumerator Rotate()
    {
        if (!chan)
        {
            yield break;
        }

        // The routine ends with the step that reaches rest, not a frame later.
        while (!AtRest(chan!.LocalRotation))
        {
            chan.LocalRotation = Cart.RotateTowards(chan.LocalRotation, System.Numerics.Quaternion.Identity, SWING_STEP);
            if (AtRest(chan.LocalRotation))
            {
                yield break;
            }

            yield return WaitForEndOfFrame.Instance;
        }
    }

    // Equal within the usual rotation tolerance: the dot product of unit quaternions near 1.
    private static bool AtRest(System.Numerics.Quaternion q) =>
        System.Numerics.Quaternion.Dot(q, System.Numerics.Quaternion.Identity) > 1f - 1e-6f;
}
