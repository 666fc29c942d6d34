namespace Cartload.Desktop.Scripting;

/// <summary>What a script line does.</summary>
public enum ScriptAction
{
    /// <summary>Press at a point this frame and release the next.</summary>
    Click,

    /// <summary>Put the pointer down at a point (and keep it down).</summary>
    Down,

    /// <summary>Move the pointer (held or not).</summary>
    Move,

    /// <summary>Lift the pointer.</summary>
    Up,

    /// <summary>Hold a key for one frame.</summary>
    Press,

    /// <summary>Hold a key for a number of frames.</summary>
    Hold,

    /// <summary>Save the drawn frame as a PNG under the screenshot folder.</summary>
    Screenshot,

    /// <summary>Close the window.</summary>
    Quit,
}
