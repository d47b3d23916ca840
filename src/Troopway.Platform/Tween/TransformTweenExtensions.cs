/*
 * Turns calls on a transform into running tweens, using the tween runner reached through the
 * transform's game object. Each method picks a kind, which decides the property driven and whether
 * it is in world or local space; the runner then takes a spare tween or makes one and adds it to
 * its list. The start value is read only when the tween's delay ends, so the returned tween can
 * still be given a delay, an ease or loops.
 */
using System.Numerics;

namespace Troopway.Platform.Tween;

/// <summary>Tweens of a transform's position, scale and rotation; each tween's target is the transform.</summary>
public static class TransformTweenExtensions
{
    public static Tweener TweenMove(this Transform t, Vector3 to, float seconds) => Add(t, TransformTweener.Kind.Move, to, seconds);
    public static Tweener TweenLocalMove(this Transform t, Vector3 to, float seconds) => Add(t, TransformTweener.Kind.LocalMove, to, seconds);

    /// <summary>
    /// The number after the kind is the axis: 0 for X, 1 for Y, 2 for Z. The other two coordinates
    /// are left as they are at each step, so tweens of different axes can run together.
    /// </summary>
    public static Tweener TweenMoveX(this Transform t, float to, float seconds) => Axis(t, TransformTweener.Kind.MoveAxis, 0, to, seconds);
    public static Tweener TweenMoveY(this Transform t, float to, float seconds) => Axis(t, TransformTweener.Kind.MoveAxis, 1, to, seconds);
    public static Tweener TweenMoveZ(this Transform t, float to, float seconds) => Axis(t, TransformTweener.Kind.MoveAxis, 2, to, seconds);
    public static Tweener TweenLocalMoveX(this Transform t, float to, float seconds) => Axis(t, TransformTweener.Kind.LocalMoveAxis, 0, to, seconds);
    public static Tweener TweenLocalMoveY(this Transform t, float to, float seconds) => Axis(t, TransformTweener.Kind.LocalMoveAxis, 1, to, seconds);
    public static Tweener TweenLocalMoveZ(this Transform t, float to, float seconds) => Axis(t, TransformTweener.Kind.LocalMoveAxis, 2, to, seconds);

    /// <summary>Local scale.</summary>
    public static Tweener TweenScale(this Transform t, Vector3 to, float seconds) => Add(t, TransformTweener.Kind.LocalScale, to, seconds);
    public static Tweener TweenScale(this Transform t, float to, float seconds) => Add(t, TransformTweener.Kind.LocalScale, new Vector3(to), seconds);

    /// <summary>Interpolates local Euler angles in degrees, so 0 to 360 is one full spin.</summary>
    public static Tweener TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float seconds) => Add(t, TransformTweener.Kind.LocalRotate, eulerDegrees, seconds);
    /// <summary>Interpolates world Euler angles in degrees.</summary>
    public static Tweener TweenRotate(this Transform t, Vector3 eulerDegrees, float seconds) => Add(t, TransformTweener.Kind.Rotate, eulerDegrees, seconds);

    /// <summary>Hops to a world position: <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/>, landing exactly on the end.</summary>
    public static Tweener TweenJump(this Transform t, Vector3 endWorld, float jumpPower, int numJumps, float seconds) =>
        t.GameObject.Engine.Tweens.Transform(t, TransformTweener.Kind.Jump, endWorld, seconds, jumpPower: jumpPower, jumps: numJumps);

    /// <summary>
    /// Here the arcs rise along local Y. As with the world version, a jump count below 1 is played
    /// as one.
    /// </summary>
    public static Tweener TweenLocalJump(this Transform t, Vector3 endLocal, float jumpPower, int numJumps, float seconds) =>
        t.GameObject.Engine.Tweens.Transform(t, TransformTweener.Kind.LocalJump, endLocal, seconds, jumpPower: jumpPower, jumps: numJumps);

    static Tweener Add(Transform t, TransformTweener.Kind kind, Vector3 to, float seconds) =>
        t.GameObject.Engine.Tweens.Transform(t, kind, to, seconds);

    /// <summary>
    /// The value fills all three components and the tweener reads only the chosen one: axis 1 with
    /// 2.5 passes (2.5, 2.5, 2.5) and uses Y.
    /// </summary>
    static Tweener Axis(Transform t, TransformTweener.Kind kind, int axis, float to, float seconds) =>
        t.GameObject.Engine.Tweens.Transform(t, kind, new Vector3(to), seconds, axis);
}
