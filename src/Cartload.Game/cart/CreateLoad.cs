using System.Collections;
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;

namespace CartGame;

/// <summary>
/// Drops the cargo into the tank one piece at a time, then announces that the cart is loaded:
/// with n pieces and delay d, the last piece comes at (n - 1) d and DONE_LOADING_CART at (n + 2) d.
/// </summary>
public sealed class CreateLoad : Behaviour
{
    /// <summary>Pieces land within this distance either side of the spawn point along x.</summary>
    public const float SIDE_SPREAD = 0.85f;

    /// <summary>Where the pieces appear, above the tank.</summary>
    public Transform? pointSpawn;

    /// <summary>Piece templates; one is picked at random and used for every piece.</summary>
    public List<GameObject> prefLoad = [];

    /// <summary>Pieces still to drop.</summary>
    public int countSpawn;

    /// <summary>Pause after each piece, seconds.</summary>
    public float timeDelayeSpawn;

    protected override void Start() => StartCoroutine(FillTank());

    private IEnumerator FillTank()
    {
        GameObject? template = null;
        if (prefLoad.Count > 0)
        {
            template = prefLoad[GameRandom.Range(0, prefLoad.Count)];
        }
        else if (countSpawn > 0)
        {
            Log.Error($"Cargo spawner '{Name}' has no piece templates; the cart goes empty.");
            countSpawn = 0;
        }

        var pause = new WaitForSeconds(timeDelayeSpawn);
        while (countSpawn > 0)
        {
            var origin = pointSpawn ? pointSpawn!.Position : Transform.Position;
            var at = origin + new Vector3(GameRandom.Range(-SIDE_SPREAD, SIDE_SPREAD), 0f, 0f);
            Instantiate(template!, at, Quaternion.Identity, Transform);
            countSpawn--;
            yield return pause;
        }

        yield return new WaitForSeconds(2f * timeDelayeSpawn);
        EventManager.EmitEvent(GameEventType.DONE_LOADING_CART, E.NOTHING);
    }
}
