using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace troopway.ui;

/// <summary>
/// The small number over a player unit on the merge board and in the battles: its level, so merged units read at a
/// glance. Hidden on the run, where every runner is the same.
/// </summary>
public sealed class LevelBadge : Component
{
    /// <summary>World height of the badge above the unit's health bar.</summary>
    public const float AboveBar = 0.45f;
    static readonly string[] Numbers = MakeNumbers(64);

    public PlayerController? unit;
    public Canvas? canvas;
    public UiText? number;

    int shownId = -1;

    /// <summary>The level shown (1 for a unit of id 0), or 0 while the badge is hidden.</summary>
    public int ShownLevel => canvas != null && canvas.Enabled ? shownId + 1 : 0;

    /// <summary>True in the states of the board and the battles.</summary>
    public static bool ShowsIn(State state) => state is State.Free or State.EndgameJoystick or State.Attack_2 or State.Battle;

    protected internal override void LateUpdate()
    {
        if (unit == null || canvas == null) return;
        bool show = ShowsIn(unit.state);
        if (canvas.Enabled != show) canvas.Enabled = show;
        if (!show || unit.id == shownId) return;
        shownId = unit.id;
        if (number != null) number.Text = shownId + 1 < Numbers.Length ? Numbers[shownId + 1] : (shownId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Taller levels carry their bar higher: the badge keeps above it.
        var bar = unit.characterProcessBar;
        if (bar != null) Transform.LocalPosition = new Vector3(0f, bar.Transform.LocalPosition.Y + AboveBar, 0f);
    }

    static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
