using System.Numerics;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace troopway.controller;

/// <summary>
/// The cannon of a bonus level: horizontal drags turn it (its heading held between 120 and 180 degrees), it fires a
/// ball on its own every second, it places the camera, and when the field is clear the player's character jumps for joy.
/// </summary>
public sealed class CanonController : Component
{
    public const string RecoilClip = "Take 001";
    public const float MinHeading = 120f;
    public const float MaxHeading = 180f;
    /// <summary>Degrees the aim's z angle moves per squared unit of finger movement in one frame.</summary>
    public const float DragTurn = 3f;

    public ClipPlayer? _animation;
    public Animator? character;
    public CanonBoom? _boomPrefab;
    public Transform? _firePoint;
    /// <summary>The line enemies must not pass, compared along z.</summary>
    public Transform? _endPoint;
    public Transform? _camera;
    public static readonly Vector3 OriginCameraPosition = new(0f, 17.74f, 73.27f);
    public static readonly Vector3 PlayCameraPosition = new(0f, 23.1f, 75.9f);

    public Vector3 _originCameraPosition = OriginCameraPosition;
    public Vector3 _cameraPosition = PlayCameraPosition;
    public float _timeFire = 1f;
    public float _time;
    /// <summary>The play area the finger drags on.</summary>
    public FixedTouchField? touchField;
    /// <summary>Spawner of the player's character, whose animator cheers at the end.</summary>
    public CharacterSpawner? characterSpawner;

    public Transform? endPoint => _endPoint;

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    protected internal override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager != null) manager.canonController = this;
        var clip = _animation?[RecoilClip];
        if (clip != null) clip.Speed = 2f;
        _time = _timeFire;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (GameplayManager.EndGame || GameplayManager.MainMenu)
        {
            MoveCamera(_originCameraPosition, MathF.Min(5f * dt, 1f));
            return;
        }
        MoveCamera(_cameraPosition, MathF.Min(10f * dt, 1f));
        Aim(touchField != null ? touchField.TouchDist : Vector2.Zero, dt);
        _time -= dt;
        if (_time > 0f) return;
        _time = _timeFire;
        _animation?.Play(RecoilClip, restart: true);
        Fire();
    }

    void MoveCamera(Vector3 to, float fraction)
    {
        if (_camera == null) return;
        var at = _camera.Position;
        _camera.Position = at + (to - at) * fraction;
    }

    /// <summary>
    /// One frame of aiming: the finger's movement <paramref name="t"/> lowers the z angle by 3 × t.x × |t|, the result's
    /// heading (its y angle) is held between 120 and 180, and the cannon turns a step towards it.
    /// </summary>
    public void Aim(Vector2 t, float dt) =>
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, MathUtil.Euler(AimTarget(t)), MathUtil.Clamp01(10f * dt));

    /// <summary>The rotation one frame of aiming turns towards, as Euler angles, its heading already held in range.</summary>
    public Vector3 AimTarget(Vector2 t)
    {
        var euler = Transform.LocalEulerAngles;
        var target = MathUtil.ToEuler(MathUtil.Euler(euler.X, euler.Y, euler.Z - DragAngle(t)));
        target.Y = Math.Clamp(target.Y, MinHeading, MaxHeading);
        return target;
    }

    /// <summary>Degrees one frame's finger movement <paramref name="t"/> lowers the aim's z angle by, before any clamp: 3 × t.x × |t|.</summary>
    public static float DragAngle(Vector2 t)
    {
        float len = t.Length();
        return len > 0.00001f ? DragTurn * len * len * (t.X / len) : 0f;
    }

    /// <summary>The cannon's heading: the y angle of its local rotation.</summary>
    public float Heading => Transform.LocalEulerAngles.Y;

    public void Fire()
    {
        var pos = Transform.Position;
        EffectManager.Instance?.SpawnFireSound(pos);
        var ball = ObjectPool.Get<CanonBoom>(typeof(CanonBoom));
        if (ball == null)
        {
            if (_boomPrefab == null)
            {
                Log.Warning($"Cannon '{Name}' has no ball template; the shot is lost.");
                return;
            }
            ball = GameObject.Instantiate(_boomPrefab.GameObject).GetComponent<CanonBoom>();
            if (ball == null) return;
        }
        var muzzle = _firePoint ?? Transform;
        ball.Transform.Position = muzzle.Position;
        ball.Transform.Rotation = muzzle.Rotation;
        ball.GameObject.SetActive(true);
        ball.Fire(muzzle.Forward);
        Shots++;
    }

    /// <summary>The field is clear: the player's character jumps for joy.</summary>
    public void EndGame()
    {
        if (character == null)
        {
            var unit = characterSpawner?.currentCharacter ?? GameplayManager.Instance?.characterSpawner?.currentCharacter;
            character = unit?.GetComponentInChildren<Animator>();
        }
        character?.SetTrigger(Strider.HumanoidAnimator.Jump);
    }
}
