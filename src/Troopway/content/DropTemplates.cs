using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Animation.Rigs;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

namespace Troopway.Content;

/// <summary>
/// The coin drops and their floating amount: a spinning gold disc and a small camera-facing label. Built once per
/// engine; enemy shells take the run coin as their drop.
/// </summary>
public static class DropTemplates
{
    public const string AmountName = "pickup_amount";
    public const float CoinDiameter = 0.7f;
    public const float CoinThickness = 0.12f;
    /// <summary>Height of the disc's centre above the coin's origin, so a landed coin stands on its edge on the floor.</summary>
    const float CoinLift = 0.5f;
    static readonly Color GoldRim = Color.FromHex(0xE0A526);
    static readonly Color GoldFace = Color.FromHex(0xFFE27A);

    /// <summary>The coin killed track enemies leave: it flies to the crowd as soon as it lands, wherever the crowd is.</summary>
    public static DropItemController RunCoin
    {
        get
        {
            var templates = Engine.State<SharedTemplates>();
            return Live(templates.RunCoin) ?? (templates.RunCoin = BuildCoin(DropItemController.DefaultPoolName, isInRun: true, Amount));
        }
    }

    /// <summary>The floating amount every coin shows when collected.</summary>
    public static PickupItemEffectUI Amount
    {
        get
        {
            var templates = Engine.State<SharedTemplates>();
            return Live(templates.Amount) ?? (templates.Amount = BuildAmount(AmountName));
        }
    }

    static T? Live<T>(T? template) where T : Component => template != null && !template.IsDestroyed ? template : null;

    /// <summary>
    /// A coin template named and pooled under <paramref name="poolName"/>; coins that wait for a unit to come close
    /// (<paramref name="isInRun"/> false) want a pool name of their own, so the two kinds are never mixed up.
    /// </summary>
    public static DropItemController BuildCoin(string poolName, bool isInRun, PickupItemEffectUI? amountTemplate)
    {
        var root = GameObject.CreateTemplate(poolName);
        var coin = root.AddComponent<DropItemController>();
        coin.poolName = poolName;
        coin.isInRun = isInRun;
        coin.effectUIPrefab = amountTemplate;
        var model = RigParts.Pivot(root, "model", new Vector3(0f, CoinLift, 0f));
        // Standing on its edge, the disc shows its face as it spins.
        var upright = new Vector3(90f, 0f, 0f);
        RigParts.Part(model, "disc", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(CoinDiameter, CoinThickness, CoinDiameter), Palette.Gold, euler: upright);
        RigParts.Part(model, "rim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(CoinDiameter * 0.82f, CoinThickness * 1.2f, CoinDiameter * 0.82f), GoldRim, euler: upright);
        RigParts.Part(model, "face", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(CoinDiameter * 0.62f, CoinThickness * 1.35f, CoinDiameter * 0.62f), GoldFace, euler: upright);
        coin.model = model.Transform;
        return coin;
    }

    /// <summary>A floating gold amount: a world label facing the camera, named and pooled under <paramref name="name"/>.</summary>
    public static PickupItemEffectUI BuildAmount(string name)
    {
        var root = GameObject.CreateTemplate(name);
        var effect = root.AddComponent<PickupItemEffectUI>();
        effect.poolName = name;
        var floating = root.CreateChild("float");
        var rect = floating.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(260f, 90f);
        var canvas = floating.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = 0.01f;
        floating.AddComponent<FacingCamera>();
        var label = UiKit.Label(rect, "amount", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 90f), 64f, Palette.Gold, outline: 6f);
        effect.amountText = label;
        return effect;
    }
}
