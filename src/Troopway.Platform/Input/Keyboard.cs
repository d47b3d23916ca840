namespace Troopway.Platform.Input;

/// <summary>The keyboard, read once at the start of every frame so every behaviour sees the same keys that frame.</summary>
public sealed class Keyboard
{
    public const int KeyCount = (int)Key.W + 1;

    readonly bool[] held = new bool[KeyCount];
    readonly bool[] pressed = new bool[KeyCount];

    public Keyboard(IKeySource source) => Source = source;

    /// <summary>Tests may swap the source between frames; the window puts its keyboard here.</summary>
    public IKeySource Source { get; set; }

    public bool Held(Key key) => held[(int)key];

    /// <summary>The key went down since the last frame.</summary>
    public bool Pressed(Key key) => pressed[(int)key];

    /// <summary>Space or Enter went down this frame: the screen's main button.</summary>
    public bool SubmitPressed => pressed[(int)Key.Space] || pressed[(int)Key.Enter];

    /// <summary>Sideways steering from the keys held: -1 left (Left or A), 1 right (Right or D), 0 for both or none.</summary>
    public float Steer => (Held(Key.Right) || Held(Key.D) ? 1f : 0f) - (Held(Key.Left) || Held(Key.A) ? 1f : 0f);

    /// <summary>A key that moves the crowd is held: a steering key, Up or W.</summary>
    public bool Moving => Held(Key.Left) || Held(Key.Right) || Held(Key.A) || Held(Key.D) || Held(Key.Up) || Held(Key.W);

    internal void BeginFrame() => Source.Read(held, pressed);
}
