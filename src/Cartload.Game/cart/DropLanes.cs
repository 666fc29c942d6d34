using System.Numerics;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// Moves the spawner's drop point across the tank, one lane per piece. Pieces dropped a fraction of
/// a second apart at the same spot land inside each other and are flung out of the tank; in turns
/// across the width each has fallen clear before the next comes, and the pile fills the tank evenly.
/// </summary>
public sealed class DropLanes : Behaviour
{
    public CreateLoad? spawner;

    /// <summary>Offsets across the tank (world z), taken in turn as pieces are dropped.</summary>
    public float[] lanes = [];

    [NonSerialized] private Vector3 _home;

    protected override void Awake() => _home = Transform.LocalPosition;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (lanes.Length == 0 || spawner is not { IsAlive: true } s)
        {
            return;
        }

        Transform.LocalPosition = _home + new Vector3(0f, 0f, lanes[s.countSpawn % lanes.Length]);
    }
}
