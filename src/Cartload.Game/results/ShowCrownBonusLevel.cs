using System.Collections;
using Cartload.Engine.Core;
using Modules.ActionData;

namespace Varnholt;

/// <summary>Presents the crown of a bonus level with a designer list each time its object becomes active.</summary>
public class ShowCrownBonusLevel : Behaviour
{
    public List<ISequence> _steps = [];

    public IEnumerator PlaySequence() => SequencePlayer.Play(_steps);

    protected override void OnEnable() => StartCoroutine(PlaySequence());
}
