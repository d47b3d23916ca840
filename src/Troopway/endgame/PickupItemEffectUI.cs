using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

/// <summary>The gold amount that pops up where a coin was collected, floats up and goes back to its pool.</summary>
public sealed class PickupItemEffectUI : Component
{
    /// <summary>The label starts this much larger and settles to its size.</summary>
    public const float PopScale = 1.3f;
    public const float PopSeconds = 0.2f;
    public const float RiseHeight = 3f;
    public const float RiseSeconds = 0.5f;

    /// <summary>Must equal the template's object name: amounts are taken from the pool under that name.</summary>
    public string poolName = "";
    public UiText? amountText;

    Transform? floating;
    Action? riseHandler, doneHandler;

    /// <summary>Shows "coin" followed by <paramref name="amount"/> at <paramref name="startPos"/>.</summary>
    public void Show(Vector3 startPos, string amount)
    {
        Transform.Position = startPos;
        if (amountText != null) amountText.Text = "<sprite=0>" + amount;
        if (Transform.ChildCount == 0)
        {
            Done();
            return;
        }
        floating = Transform.GetChild(0);
        Engine.Tweens.Kill(floating);
        floating.LocalPosition = Vector3.Zero;
        floating.LocalScale = new Vector3(PopScale);
        floating.TweenScale(1f, PopSeconds).OnComplete(riseHandler ??= Rise);
    }

    void Rise() => floating?.TweenLocalMoveY(RiseHeight, RiseSeconds).SetEase(Ease.OutQuad).OnComplete(doneHandler ??= Done);

    void Done()
    {
        ObjectPool.Set(poolName, this);
        GameObject.SetActive(false);
    }
}
