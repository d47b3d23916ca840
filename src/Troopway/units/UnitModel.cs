using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Strider;

/// <summary>Puts the model of a unit's level (or kind) under it, replacing the one it wore; shared by every unit kind.</summary>
internal static class UnitModel
{
    /// <summary>
    /// Hides the current model and places a copy of <c>models[id]</c> at the unit's origin, bound to its motor. An id
    /// outside the list is clamped with a warning; a missing template leaves the unit invisible rather than failing.
    /// </summary>
    public static CharacterAnimator Load(Controller unit, IReadOnlyList<GameObject?>? models, ref int id, CharacterAnimator? current, string what)
    {
        int count = models?.Count ?? 0;
        if (count > 0 && (id < 0 || id >= count))
        {
            int held = Math.Clamp(id, 0, count - 1);
            Log.Warning($"{what} {id} has no model; using {held}.");
            id = held;
        }
        if (current != null && !current.IsDestroyed) current.GameObject.SetActive(false);

        var template = count > 0 ? models![id] : null;
        GameObject model;
        if (template != null) model = GameObject.Instantiate(template, unit.Transform);
        else
        {
            Log.Error($"No model template for {what} {id}; the unit stays invisible.");
            model = unit.GameObject.CreateChild("model");
            model.AddComponent<Animator>();
        }
        model.Transform.LocalPosition = Vector3.Zero;
        var animator = model.GetComponent<CharacterAnimator>() ?? model.AddComponent<CharacterAnimator>();
        animator._character = unit.Character;
        return animator;
    }
}
