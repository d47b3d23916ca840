namespace Troopway.Platform.Input;

/// <summary>
/// The presses and releases of one button that arrived since the last frame, handed out one a frame: a click quicker
/// than a frame (a touchpad tap, a fast double click) still reaches the game as a press and a release, each in a frame
/// of its own. Without transitions the frame sees what the device holds now.
/// </summary>
public sealed class ButtonTransitions
{
    /// <summary>Transitions kept at most, enough for the clicks of a frame that stalled a second; more are dropped in pairs.</summary>
    public const int Capacity = 64;

    readonly bool[] queue = new bool[Capacity];
    int head, count;

    /// <summary>The state the last frame saw.</summary>
    public bool Reported { get; private set; }

    /// <summary>A press (true) or a release (false), as the device reported it.</summary>
    public void Add(bool down)
    {
        bool last = count > 0 ? queue[(head + count - 1) % Capacity] : Reported;
        // Only changes count, so the queue always alternates and a dropped one never leaves two presses in a row.
        if (down == last || count == Capacity) return;
        queue[(head + count) % Capacity] = down;
        count++;
    }

    /// <summary>The state this frame sees: the oldest transition not seen yet, else <paramref name="held"/>, what the device holds now.</summary>
    public bool Next(bool held)
    {
        if (count == 0) return Reported = held;
        Reported = queue[head];
        head = (head + 1) % Capacity;
        count--;
        return Reported;
    }

    public int Pending => count;
}
