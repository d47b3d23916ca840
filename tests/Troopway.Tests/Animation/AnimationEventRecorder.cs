/*
 * Test component that collects its object's animation events, so that tests can compare names,
 * frames and arguments afterwards.
 */
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Troopway.Tests.Animation;

/// <summary>Writes down every animation event its object receives, with the frame it came on.</summary>
public sealed class AnimationEventRecorder : Component
{
    public readonly List<(string Name, int Frame, int IntParameter)> Events = new();

    protected internal override void OnAnimationEvent(string eventName)
    {
        // The argument comes from the Animator if there is one, otherwise from the ClipPlayer, and
        // is 0 when the object has neither.
        int arg = GetComponent<Animator>()?.CurrentEvent.IntParameter ?? GetComponent<ClipPlayer>()?.CurrentEvent.IntParameter ?? 0;
        Events.Add((eventName, Time.FrameCount, arg));
    }

    public List<int> FramesOf(string name)
    {
        var frames = new List<int>();
        foreach (var e in Events) if (e.Name == name) frames.Add(e.Frame);
        return frames;
    }
}
