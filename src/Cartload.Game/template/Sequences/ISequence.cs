using System.Collections;

namespace Modules.ActionData;

/// <summary>One step of a designer's list: prepared, then run as a timed routine that the player waits for.</summary>
public interface ISequence
{
    /// <summary>Prepares the step; called right before <see cref="Do"/>.</summary>
    void Init();

    /// <summary>The step's routine; the next step starts when it ends.</summary>
    IEnumerator Do();
}
