using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace CartGame;

/// <summary>
/// Base of the road's collectibles. Each keeps a per-level collected flag in the preference store,
/// under the road object's name followed by its own suffix, so every copy on one road shares it.
/// </summary>
public abstract class SavesTitles : Behaviour
{
    /// <summary>The name of the object two levels up (for a pickup on a road tile, the road object); empty without one.</summary>
    public string NameLevel => Transform.Parent?.Parent?.GameObject.Name ?? string.Empty;

    /// <summary>1 or more once collected on this level; 0 when never collected.</summary>
    public abstract int GetLevelKey();

    /// <summary>The stored collected flag under a key, 0 when absent.</summary>
    protected static int ReadFlag(string key) =>
        PlayerStore.Current.HasKey(key) ? PlayerStore.Current.GetInt(key) : 0;

    /// <summary>Marks the pickup collected on this level; committed at once, or with the scope of the pickup's reward.</summary>
    protected static void WriteFlag(string key)
    {
        PlayerStore.Current.SetInt(key, 1);
        Modules.Saves.PrefsStore.Flush();
    }
}
