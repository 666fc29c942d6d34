using System.Collections;
using Cartload.Engine.Core;
using Modules.ActionData;

namespace Varnholt;

/// <summary>Stages the gift on the template's win screen with two designer lists: presenting it and opening it.</summary>
public class WinScreenGiftComponent : Behaviour
{
    public List<ISequence> _showGiftSequences = [];

    public List<ISequence> _openGiftSequences = [];

    public void ShowGift() => StartCoroutine(PlaySequence(_showGiftSequences));

    public void OpenGift() => StartCoroutine(PlaySequence(_openGiftSequences));

    /// <summary>Each play is its own routine on this object; two plays may run side by side.</summary>
    public IEnumerator PlaySequence(List<ISequence> sequences) => SequencePlayer.Play(sequences);
}
