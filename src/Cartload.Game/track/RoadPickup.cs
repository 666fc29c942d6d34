using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Rendering;
using Varnholt;

namespace CartGame;

/// <summary>
/// A collectible on the road: shown on about half of the runs (only with the flow hub, and only
/// until it has been collected on this level); the cart driving through its sensor collects it once.
/// </summary>
public abstract class RoadPickup : SavesTitles
{
    public BoxCollider? sensorTrigger;
    public MeshRenderer? meshRend;
    public Material? disableMaterial;

    /// <summary>A halo that makes the pickup easy to spot; it goes wherever the pickup is not to be had.</summary>
    public MeshRenderer? glow;

    /// <summary>The per-level collected flag's key.</summary>
    public abstract string KEY { get; }

    /// <summary>Chance in percent, 0-100, that the pickup is hidden this run.</summary>
    protected abstract float HiddenPercent { get; }

    public override int GetLevelKey() => ReadFlag(KEY);

    public void DisableTitle()
    {
        if (sensorTrigger is not null)
        {
            sensorTrigger.Enabled = false;
        }

        if (meshRend is not null)
        {
            meshRend.Enabled = false;
        }

        if (glow is not null)
        {
            glow.Enabled = false;
        }
    }

    /// <summary>What collecting it gives the player.</summary>
    protected abstract void Reward();

    protected override void Start()
    {
        var r = GameRandom.Range(0f, 100f);
        if (r < HiddenPercent || !GameEvents.Instance || GetLevelKey() >= 1)
        {
            DisableTitle();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The sensor may report several of the cart's colliders in one step; only the first collects.
        if (!other.CompareTag(GameTags.PLAYER) || sensorTrigger is null || !sensorTrigger.Enabled)
        {
            return;
        }

        sensorTrigger.Enabled = false;
        if (meshRend is not null)
        {
            meshRend.Material = disableMaterial;
        }

        if (glow is not null)
        {
            glow.Enabled = false;
        }

        // The reward and the collected flag in one commit: a crash cannot keep one without the other.
        using (Modules.Saves.Saves.OneCommit())
        {
            Reward();
            WriteFlag(KEY);
        }
    }
}
