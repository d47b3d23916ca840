using Troopway.Platform;
using Troopway.Platform.Cameras;

namespace Troopway.Content;

/// <summary>Hands the picture from the opening camera to the closing one at a set game time, so the real camera blends between them.</summary>
public sealed class DemoDirector : Component
{
    bool switched;

    public VirtualCamera? Opening { get; set; }
    public VirtualCamera? Closing { get; set; }
    public float SwitchAt { get; set; } = 1f;
    public bool Switched => switched;

    protected internal override void Update()
    {
        if (switched || Closing == null || Time.Time < SwitchAt) return;
        Closing.Priority = (Opening?.Priority ?? 0) + 10;
        switched = true;
    }
}
