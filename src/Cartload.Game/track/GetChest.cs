using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Rendering;
using Varnholt;

namespace CartGame;

/// <summary>A chest on the road: shown on about half of the runs until collected; collecting one owes the player a surprise box.</summary>
public sealed class GetChest : SavesTitles
{
    public const string KEY_SAVE = "CHEST";
    public const float percentProbabilityCreated = 50.0f;

    public BoxCollider? sensorTrigger;
    public MeshRenderer? meshRend;
    public Material? disableMaterial;

    public string KEY => NameLevel + KEY_SAVE;

    public override int GetLevelKey() => ReadFlag(KEY);

    protected override void Start()
    {
        var r = GameRandom.Range(0f, 100f);
        if (r < percentProbabilityCreated || !GameEvents.Instance || GetLevelKey() >= 1)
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

        // A second chest before the box is opened still owes one box.
        Modules.Saves.Saves.BoxCollected.Value = 1;
        WriteFlag(KEY);
    }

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
    }
}
