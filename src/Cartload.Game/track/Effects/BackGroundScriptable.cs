using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Varnholt;

/// <summary>The pictures shown behind a screen, one after another: each call moves on by one and wraps.</summary>
public sealed class BackGroundScriptable
{
    public List<Sprite> backGrounds = [];

    /// <summary>The picture last handed out; lives as long as the settings do, across level reloads.</summary>
    [NonSerialized] public int lastIndex;

    /// <summary>The next picture (the first call gives picture 1); null, with an error line, when there are none.</summary>
    public Sprite? GetBackGround()
    {
        if (backGrounds.Count == 0)
        {
            Log.Error("The background list has no pictures.");
            return null;
        }

        lastIndex = lastIndex < backGrounds.Count - 1 ? lastIndex + 1 : 0;
        return backGrounds[lastIndex];
    }
}
