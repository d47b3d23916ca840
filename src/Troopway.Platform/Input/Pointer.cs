using System.Numerics;

namespace Troopway.Platform.Input;

/// <summary>
/// The one finger (id 0). Screen positions are pixels from the bottom-left corner, y up.
/// Read once at the start of every frame, so every behaviour sees the same state that frame.
/// </summary>
public sealed class Pointer
{
    bool wasDown, pressCaptured;

    public Pointer(IPointerSource source) => Source = source;

    /// <summary>Tests and the bot may swap the source between frames.</summary>
    public IPointerSource Source { get; set; }
    public const int Id = 0;
    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; private set; }
    /// <summary>Set by the UI system each frame: the finger is over an element that takes input.</summary>
    public bool OverUi { get; internal set; }
    /// <summary>A layer over the whole game (a full-screen ad) takes the finger; set by the platform while it shows.</summary>
    public bool Modal { get; internal set; }
    /// <summary>
    /// The finger belongs to a layer over the game, not to the game: while <see cref="Modal"/> holds, and for the rest
    /// of a press that began then. Game code that reads the pointer directly ignores it while this is true.
    /// </summary>
    public bool Captured => Modal || pressCaptured;
    /// <summary>Set to 1, the window logs every press and release the game reads, and every click a button takes.</summary>
    public const string LogVariable = "TROOPWAY_INPUT_LOG";
    /// <summary>Whether presses, releases and clicks go to the log (the window host sets it from <see cref="LogVariable"/>).</summary>
    public bool LogEdges { get; set; }

    /// <summary>The press of this frame belongs to no one in the game: <see cref="Captured"/> until its release has passed.</summary>
    internal void CapturePress() => pressCaptured = true;

    internal void BeginFrame(Engine engine)
    {
        var s = Source.Read();
        Delta = wasDown && s.Down ? s.Position - Position : Vector2.Zero;
        Position = s.Position;
        PressedThisFrame = s.Down && !wasDown;
        ReleasedThisFrame = !s.Down && wasDown;
        Held = s.Down;
        if (PressedThisFrame) PressPosition = s.Position;
        // A press keeps the owner it began with until its release frame has passed.
        if (PressedThisFrame) pressCaptured = Modal;
        else if (!s.Down && !ReleasedThisFrame) pressCaptured = false;
        wasDown = s.Down;
        if (LogEdges && (PressedThisFrame || ReleasedThisFrame))
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"input: {(PressedThisFrame ? "press" : "release")} at {Position.X:F0},{Position.Y:F0} frame {engine.Time.FrameCount}"));
    }
}
