namespace Troopway.Platform.Input;

/// <summary>Keys pressed by code: tests play through it as a player's keyboard would.</summary>
public sealed class ScriptedKeys : IKeySource
{
    readonly bool[] down = new bool[Keyboard.KeyCount];
    readonly bool[] wentDown = new bool[Keyboard.KeyCount];

    public void Read(bool[] held, bool[] pressed)
    {
        for (int i = 0; i < Keyboard.KeyCount; i++)
        {
            held[i] = down[i];
            pressed[i] = wentDown[i];
            wentDown[i] = false;
        }
    }

    public void Hold(Key key)
    {
        if (!down[(int)key]) wentDown[(int)key] = true;
        down[(int)key] = true;
    }

    public void Release(Key key) => down[(int)key] = false;

    /// <summary>A press and a release before the next frame.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        Release(key);
    }
}
