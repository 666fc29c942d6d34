using Cartload.Engine.Core;

namespace CartGame;

/// <summary>One piece of a designed obstacle group: tile templates laid one after another.</summary>
public sealed class PrefTitles
{
    public List<GameObject> titles = [];

    public List<GameObject> GetListTitiles() => titles;
}
