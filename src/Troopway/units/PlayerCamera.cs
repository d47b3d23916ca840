using Troopway.Platform;

namespace Strider;

/// <summary>Owns the level's virtual cameras and switches between the menu, run, battle, merge and victory views.</summary>
public sealed class PlayerCamera : Component
{
    public bool WinRequested { get; private set; }

    public void CameraOnWin() => WinRequested = true;
}
