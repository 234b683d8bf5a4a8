using System.Collections;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Timing;

/// <summary>The handle of a started routine.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> stack = new(2);
    internal WaitKind kind;
    internal double deadline;
    internal int resumedPass;
    internal Func<bool>? condition;
    internal Routine? waitingOn;
    internal int stepFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Add(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        condition = null;
        waitingOn = null;
    }

    internal enum WaitKind { Frame, GameSeconds, RealSeconds, EndOfFrame, Until, While, Other }
}
