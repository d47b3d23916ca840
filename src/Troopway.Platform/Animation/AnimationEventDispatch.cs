namespace Troopway.Platform.Animation;

/// <summary>Hands an animation event to every enabled component of an object, isolating failures.</summary>
internal static class AnimationEventDispatch
{
    public static void Raise(GameObject target, string eventName)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnAnimationEvent(eventName); }
            catch (Exception e) when (target.Engine.Errors.Absorb(e, $"{c.GetType().Name} on '{target.Name}' failed handling animation event '{eventName}'")) { }
        }
    }
}
