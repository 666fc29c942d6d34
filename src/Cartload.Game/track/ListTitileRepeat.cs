using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// A designed obstacle group: each piece is laid <see cref="countRepeat"/> times, each time followed
/// by <see cref="stepRepeat"/> plain filler tiles.
/// </summary>
public sealed class ListTitileRepeat
{
    public GameObject? roadTitile;
    public List<PrefTitles> prefTitles = [];
    public int stepRepeat;
    public int countRepeat;

    /// <summary>The group's tiles in laying order; empty when <see cref="countRepeat"/> is 0 or less.</summary>
    public List<GameObject?> GetListTitiles()
    {
        var list = new List<GameObject?>();
        foreach (var piece in prefTitles)
        {
            for (var r = 0; r < countRepeat; r++)
            {
                list.AddRange(piece.GetListTitiles());
                for (var s = 0; s < stepRepeat; s++)
                {
                    list.Add(roadTitile);
                }
            }
        }

        return list;
    }
}
