using System.Collections;

namespace Troopway.Platform;

/// <summary>A running timed step sequence; yield it from another sequence to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal WaitKind Wait;
    internal float WaitUntilTime;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;
    internal int ResumeFrame;

    public bool IsRunning { get; internal set; }

    internal enum WaitKind { NextFrame, ScaledTime, UnscaledTime, EndOfFrame, FixedStep, Until, While, Other }
}
