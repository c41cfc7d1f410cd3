/*
 * Holds one routine's state for RoutineScheduler: its iterators, what it waits for and when that
 * wait ends.
 */
using Contrail.Engine.Core;

namespace Contrail.Engine.Routines;

/// <summary>A running timed routine: a stack of iterators, the innermost one running.</summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator<object?>> Stack = new(2);
    internal WaitKind Wait;
    internal double ResumeAt;
    internal int YieldFrame;
    internal Coroutine? WaitingFor;
    /// <summary>
    /// True while MoveNext executes; a stop during that time leaves disposal to Advance.
    /// </summary>
    internal bool Running;

    internal Coroutine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsFinished { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        Routine,
    }
}
