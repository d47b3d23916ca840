using System.Numerics;
using Troopway.Platform;

namespace Strider;

/// <summary>Turns the finger on the play area into the smoothed steering every running unit reads.</summary>
public sealed class PlayerInput : Component
{
    public static bool canControl = true;
    public MoveType moveType = MoveType.None;
    public float speed = 5f;
    public float MoveAxisDeadZone = 0.2f;
    public float x;
    public float y;

    public Vector2 MoveInput { get; private set; }
    public Vector2 LastMoveInput { get; private set; }
    public Vector2 CameraInput => Vector2.Zero;
    public bool JumpInput => false;
    public bool HasMoveInput => MoveInput != Vector2.Zero;
}
