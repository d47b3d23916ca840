using Raylib_cs;
using Troopway.Platform.Input;

namespace Troopway.Platform.Host;

/// <summary>
/// The window's keyboard. Presses come from Raylib's queue of keys pressed, which keeps a tap that went down and up
/// between two frames; what is held comes from the key states.
/// </summary>
public sealed class RaylibKeySource : IKeySource
{
    static readonly KeyboardKey[] Keys =
    {
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Up, KeyboardKey.A, KeyboardKey.D, KeyboardKey.W,
    };

    public void Read(bool[] held, bool[] pressed)
    {
        for (int i = 0; i < Keyboard.KeyCount; i++)
        {
            held[i] = Raylib.IsKeyDown(Keys[i]);
            pressed[i] = false;
        }
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // The keypad's Enter is the same main button.
            if (k == (int)KeyboardKey.KpEnter) k = (int)KeyboardKey.Enter;
            for (int i = 0; i < Keyboard.KeyCount; i++)
                if ((int)Keys[i] == k) pressed[i] = true;
        }
    }
}
