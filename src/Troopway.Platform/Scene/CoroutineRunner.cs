/*
 * Runs iterator-based sequences step by step on the engine's clock. Start lists a sequence and
 * advances it straight to its first wait; after that the Step methods, one per phase, ask Ready
 * whether the recorded wait is over and then call Advance. Advance moves the iterator on top of
 * the stack and hands what it yields to SetWait, which stores the next wait in the Coroutine
 * itself. Stopping only marks a sequence, and Step prunes marked ones later.
 */
using System.Collections;

namespace Troopway.Platform;

/// <summary>Steps every timed sequence: after the frame updates, after each physics step, and at the end of the frame.</summary>
public sealed class CoroutineRunner
{
    readonly Engine engine;
    readonly List<Coroutine> running = new();

    internal CoroutineRunner(Engine engine) => this.engine = engine;

    /// <summary>
    /// Ended sequences still count until Step prunes them.
    /// </summary>
    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        // The sequence returned here has IsRunning false, so another one that yields it resumes as
        // if it had finished.
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Sequence not started: '{owner.GameObject.Name}' is inactive.");
            return co;
        }
        co.Stack.Push(routine);
        co.IsRunning = true;
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        // The entry stays in the list, because Step may be walking it by index at this moment.
        co.IsRunning = false;
        co.Stack.Clear();
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) Stop(running[i]);
    }

    internal void StepFrame() => Step(Coroutine.WaitKind.NextFrame);
    internal void StepEndOfFrame() => Step(Coroutine.WaitKind.EndOfFrame);
    internal void StepFixed() => Step(Coroutine.WaitKind.FixedStep);

    void Step(Coroutine.WaitKind phase)
    {
        // Taking the count first leaves out sequences started during this pass, which Start has
        // already advanced once.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (!co.IsRunning || !Ready(co, phase)) continue;
            Advance(co);
        }
        if (phase == Coroutine.WaitKind.NextFrame || phase == Coroutine.WaitKind.EndOfFrame)
            running.RemoveAll(static c => !c.IsRunning);
    }

    bool Ready(Coroutine co, Coroutine.WaitKind phase)
    {
        var clock = engine.Time;
        switch (co.Wait)
        {
            case Coroutine.WaitKind.EndOfFrame: return phase == Coroutine.WaitKind.EndOfFrame;
            case Coroutine.WaitKind.FixedStep: return phase == Coroutine.WaitKind.FixedStep;
            default:
                // A null yielded in frame 10 sets ResumeFrame to 11, so the update pass of frame
                // 10 cannot resume it again.
                if (phase != Coroutine.WaitKind.NextFrame || clock.FrameCount < co.ResumeFrame) return false;
                // The small tolerance absorbs float rounding: a wait until 2.5 is over at 2.499995
                // instead of costing another frame.
                return co.Wait switch
                {
                    Coroutine.WaitKind.ScaledTime => clock.Time >= co.WaitUntilTime - 1e-5f,
                    Coroutine.WaitKind.UnscaledTime => clock.UnscaledTime >= co.WaitUntilTime - 1e-5f,
                    Coroutine.WaitKind.Until => co.Condition!(),
                    Coroutine.WaitKind.While => !co.Condition!(),
                    Coroutine.WaitKind.Other => co.Awaited == null || !co.Awaited.IsRunning,
                    _ => true,
                };
        }
    }

    void Advance(Coroutine co)
    {
        while (co.IsRunning && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (engine.Errors.Absorb(e, $"Sequence on '{co.Owner?.GameObject.Name}' failed"))
            {
                Stop(co);
                return;
            }
            // MoveNext may have stopped its own sequence, which empties the stack, so this check
            // must come before Pop.
            if (!co.IsRunning) return;
            // When a nested iterator ends, the one that yielded it continues in the same call,
            // without a frame passing.
            if (!moved) { co.Stack.Pop(); continue; }
            if (SetWait(co, top.Current)) return;
        }
        co.IsRunning = false;
    }

    /// <summary>Records what the sequence waits for; false when it yielded a nested sequence to run at once.</summary>
    bool SetWait(Coroutine co, object? yielded)
    {
        var clock = engine.Time;
        co.ResumeFrame = clock.FrameCount + 1;
        co.Condition = null;
        co.Awaited = null;
        switch (yielded)
        {
            case null: co.Wait = Coroutine.WaitKind.NextFrame; return true;
            case WaitForSeconds w: co.Wait = Coroutine.WaitKind.ScaledTime; co.WaitUntilTime = clock.Time + w.Seconds; return true;
            case WaitForSecondsRealtime w: co.Wait = Coroutine.WaitKind.UnscaledTime; co.WaitUntilTime = clock.UnscaledTime + w.Seconds; return true;
            case WaitForEndOfFrame: co.Wait = Coroutine.WaitKind.EndOfFrame; return true;
            case WaitForFixedUpdate: co.Wait = Coroutine.WaitKind.FixedStep; return true;
            case WaitUntil w:
                co.Wait = Coroutine.WaitKind.Until; co.Condition = w.Condition;
                // The current frame is allowed, so a condition yielded before this frame's update
                // pass is already tested in that pass.
                co.ResumeFrame = clock.FrameCount;
                return true;
            case WaitWhile w:
                co.Wait = Coroutine.WaitKind.While; co.Condition = w.Condition;
                co.ResumeFrame = clock.FrameCount;
                return true;
            case Coroutine other: co.Wait = Coroutine.WaitKind.Other; co.Awaited = other; co.ResumeFrame = clock.FrameCount; return true;
            case IEnumerator nested: co.Stack.Push(nested); return false;
            default: co.Wait = Coroutine.WaitKind.NextFrame; return true;
        }
    }
}
