namespace Cartload.Engine.Animation;

/// <summary>A move from one state to another when a trigger is set. An empty <see cref="From"/> means from any state.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string From = string.Empty;

    public string Trigger = string.Empty;

    public string To = string.Empty;

    /// <summary>When set, the transition also waits for the current clip to reach its end; default false.</summary>
    public bool WaitForEnd;
}
