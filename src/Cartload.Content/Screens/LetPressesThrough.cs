using System.Collections;
using Cartload.Engine.Ui;
using Modules.ActionData;

namespace Cartload.Content.Screens;

/// <summary>
/// A start-up step: the loading screen stops catching the pointer, so the start screen under it
/// takes a press while the loading screen fades instead of after.
/// </summary>
[Serializable]
public sealed class LetPressesThrough : ISequence
{
    public CanvasGroup? _group;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        if (_group)
        {
            _group!.BlocksRaycasts = false;
        }

        yield break;
    }
}
