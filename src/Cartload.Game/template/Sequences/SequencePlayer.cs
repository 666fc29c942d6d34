using System.Collections;

namespace Modules.ActionData;

/// <summary>Plays a list of steps in order, each waiting for the one before; shared by every player of step lists.</summary>
public static class SequencePlayer
{
    /// <summary>
    /// The play routine: Init then Do of each step, in order. A step's routine runs nested inside
    /// this one, so it belongs to the same object and stops with it. A missing entry is skipped.
    /// </summary>
    public static IEnumerator Play(IReadOnlyList<ISequence?>? steps)
    {
        if (steps is null)
        {
            yield break;
        }

        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step is null)
            {
                continue;
            }

            step.Init();
            yield return step.Do();
        }
    }
}
