namespace Modules.Store;

/// <summary>Every skin of the game, in order.</summary>
public sealed class AllEntitySettings
{
    public List<EntitySettings> _settings = [];

    public List<EntitySettings> Settings => _settings;

    /// <summary>The skin with that id, or null.</summary>
    public EntitySettings? Find(string id) => _settings.Find(s => string.Equals(s.Id, id, StringComparison.Ordinal));
}
