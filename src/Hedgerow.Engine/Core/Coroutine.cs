using System.Collections;

namespace Hedgerow.Engine.Core;

/// <summary>A running waiting sequence. Yield it from another sequence to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal readonly Component Owner;
    internal readonly IEnumerator Routine;
    internal Coroutine? Parent;
    internal List<Coroutine>? Waiters;
    internal CustomYieldInstruction? Polling;
    internal Coroutine? Child;

    /// <summary>Finished by running out, by being stopped, or by its owner going away.</summary>
    public bool IsDone { get; internal set; }
}
