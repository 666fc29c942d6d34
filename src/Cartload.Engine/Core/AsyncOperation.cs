namespace Cartload.Engine.Core;

/// <summary>A handle on a scene load or unload that finishes in a later frame. A routine can wait on it.</summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    /// <summary>0 to 1; a load holds at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>When false, a load waits at 0.9 before its scene is built; default true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Runs once when the operation finishes; at once if it already has.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    internal int RequestedFrame { get; init; }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
