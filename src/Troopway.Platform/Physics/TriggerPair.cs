namespace Troopway.Platform.Physics;

/// <summary>A trigger volume and a collider inside it; the key orders pairs so two steps can be compared in one pass.</summary>
internal struct TriggerPair
{
    public long Key;
    public Collider Trigger;
    public Collider Other;

    public TriggerPair(Collider trigger, Collider other)
    {
        Key = ((long)trigger.Uid << 32) | (uint)other.Uid;
        Trigger = trigger;
        Other = other;
    }
}
