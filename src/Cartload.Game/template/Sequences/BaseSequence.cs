using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>Plays its list from the first step every time its object becomes active.</summary>
public class BaseSequence : Behaviour
{
    public List<ISequence> _sequences = [];

    protected override void OnEnable() => StartCoroutine(SequencePlayer.Play(_sequences));
}
