namespace Troopway.Content;

/// <summary>Templates many builders hand out, built once per engine on first use.</summary>
public sealed class SharedTemplates
{
    public DropItemController? RunCoin;
    public PickupItemEffectUI? Amount;
    public JetRocketController? Rocket;
}
