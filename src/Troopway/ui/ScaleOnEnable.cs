using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Tween;

/// <summary>Makes an element breathe: from 0.9 of its size to full size and back, for as long as it is shown.</summary>
public sealed class ScaleOnEnable : Component
{
    public float scale = 1f;
    public float time = 0.3f;

    protected internal override void OnEnable()
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = new Vector3(0.9f * scale);
        Transform.TweenScale(new Vector3(scale), time).SetLoops(-1, LoopType.Yoyo).Recycle();
    }
}
