using System.Numerics;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// While the loaded cart waits for its first drive, puts back into the tank a piece that the pile
/// has left on a wall's top or over a wall. Such a piece reads as loaded on the start screen, then
/// creeps along the wall and falls off behind the standing cart, or at the first touch of the
/// lever. Pieces go back one at a time, from the drop point, as the spawner drops them. A cart
/// driven off as soon as it is loaded never waits, so its load is left as the drop made it.
/// </summary>
public sealed class SettleLoad : Behaviour
{
    public CreateLoad? spawner;

    /// <summary>Local z of the tank's centre on the cart, m; the tank's back wall mirrors its front about it.</summary>
    public float tankCentreZ;

    /// <summary>Thickness of the tank's walls, m.</summary>
    public float wall;

    /// <summary>A piece whose centre comes this near a wall's inner face (m) lies on the wall: no piece lying in the tank gets that near.</summary>
    public float reach;

    /// <summary>Offsets along the road from the drop point, taken in turn, so two pieces put back in a row do not land on each other.</summary>
    public float[] spots = [0f];

    [NonSerialized] private Action<object?>? _onLoaded;
    [NonSerialized] private bool _loaded;
    [NonSerialized] private float _wait;
    [NonSerialized] private int _next;
    [NonSerialized] private bool _done;

    /// <summary>How many pieces have been put back since the level began.</summary>
    public int PutBackCount => _next;

    /// <summary>Whether the cart has been driven, after which the pieces are the player's to keep.</summary>
    public bool Done => _done;

    protected override void OnEnable()
    {
        _onLoaded ??= _ => _loaded = true;
        EventManager.StartListening(GameEventType.DONE_LOADING_CART, _onLoaded);
    }

    protected override void OnDisable() => EventManager.StopListening(GameEventType.DONE_LOADING_CART, _onLoaded!);

    protected override void FixedUpdate()
    {
        if (_done || !_loaded || spawner is not { IsAlive: true } s || Load.cart is not { IsAlive: true } cart)
        {
            return;
        }

        if (cart.isFinish || (cart.DriveConnected && cart.BoundInput is { DeltaY: > 0f }))
        {
            _done = true;
            return;
        }

        _wait -= Time.FixedDeltaTime;
        if (_wait > 0f || FirstOffTheTank(cart) is not { } piece)
        {
            return;
        }

        PutBack(piece, s);
        _wait = s.timeDelayeSpawn;
    }

    private Load? FirstOffTheTank(Cart cart)
    {
        var side = Load.offsetInTank - reach;
        var front = cart.tankFrontZ - wall - reach;
        var back = (2f * tankCentreZ) - cart.tankFrontZ + wall + reach;
        var pieces = Load.Woken;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.IsOut || piece.IsHalted || !ReferenceEquals(piece.Transform.Parent, Transform) || !piece.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var p = cart.Transform.InverseTransformPoint(piece.Transform.Position);
            if (p.Y < 0f || MathF.Abs(p.X) > side || p.Z > front || p.Z < back)
            {
                return piece;
            }
        }

        return null;
    }

    private void PutBack(Load piece, CreateLoad s)
    {
        var origin = s.pointSpawn ? s.pointSpawn!.Position : s.Transform.Position;
        var at = origin + new Vector3(spots.Length == 0 ? 0f : spots[_next % spots.Length], 0f, 0f);
        _next++;
        if (piece.rigidBody is not { IsAlive: true } body)
        {
            piece.Transform.Position = at;
            return;
        }

        body.Position = at;
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
