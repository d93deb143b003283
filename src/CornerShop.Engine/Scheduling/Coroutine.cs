using System.Collections;

namespace CornerShop.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it has finished.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal YieldInstruction? waitingOn;
    internal int advancedFrame = -1;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public Component owner { get; }
    public bool isRunning { get; internal set; } = true;

    internal override bool KeepWaiting(FrameClock clock) => isRunning;
}
