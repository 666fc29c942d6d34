using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>The start-up scene's player: raises the frame-rate cap, then plays its list once.</summary>
public class LoadingSequence : Behaviour
{
    public const int TARGET_FRAME_RATE = 300;

    public List<ISequence> _sequences = [];

    protected override void Start()
    {
        Application.TargetFrameRate = TARGET_FRAME_RATE;
        StartCoroutine(SequencePlayer.Play(_sequences));
    }
}
