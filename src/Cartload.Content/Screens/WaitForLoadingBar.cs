using System.Collections;
using System.Diagnostics;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Modules.ActionData;

namespace Cartload.Content.Screens;

/// <summary>A start-up step: waits until the loading bar has filled, so the player sees it reach the end.</summary>
[Serializable]
public sealed class WaitForLoadingBar : ISequence
{
    public LoadingProgress? _bar;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        var bar = _bar;
        if (!bar)
        {
            yield break;
        }

        yield return new WaitUntil(() => !bar || bar!.Shown >= 1f);
        Log.Debug($"Loading bar full {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F2} s after start");
    }
}
