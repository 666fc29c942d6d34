using System.Collections;
using Cartload.Engine.Core;
using Modules.ActionData;

namespace Varnholt;

/// <summary>Presents a currency gift with a designer list, each time its object becomes active or on request.</summary>
public class CurrencyGiftComponent : Behaviour
{
    public List<ISequence> _sequences = [];

    public void ShowCurrencyGift() => StartCoroutine(PlaySequence(_sequences));

    public IEnumerator PlaySequence(List<ISequence> sequences) => SequencePlayer.Play(sequences);

    protected override void OnEnable() => ShowCurrencyGift();
}
