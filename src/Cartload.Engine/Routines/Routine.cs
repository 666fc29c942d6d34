using System.Collections;
using Cartload.Engine.Core;

namespace Cartload.Engine.Routines;

/// <summary>
/// A running routine: an iterator that belongs to a behaviour and advances once per frame.
/// Yield null for the next frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another routine or iterator, or an <see cref="AsyncOperation"/>.
/// </summary>
public sealed class Routine : YieldInstruction
{
    internal readonly List<IEnumerator> Stack = new(2);

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has ended or been stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind;
    internal int ResumeFrame;
    internal float ResumeTime;
    internal Func<bool>? Condition;
    internal bool ConditionWanted;
    internal Routine? Awaited;
    internal AsyncOperation? Operation;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Condition,
    Routine,
    Operation,
}
