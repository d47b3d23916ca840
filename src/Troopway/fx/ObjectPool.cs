using Troopway.Platform;

/// <summary>
/// The pools of hidden objects shared by the whole game, by type (oldest first) and by text key (newest first): the
/// running engine's pools, so they outlast scene loads and go with the engine.
/// </summary>
public static class ObjectPool
{
    /// <summary>Type key to a first-in-first-out queue.</summary>
    public static Dictionary<Type, Queue<object>> poolingMap => Engine.Current.Pools.ByType;

    /// <summary>Text key to a last-in-first-out stack.</summary>
    public static Dictionary<string, Stack<object>> poolingMapStr => Engine.Current.Pools.ByText;

    /// <summary>The oldest live entry stored under the type, or none; dead entries met on the way drop out.</summary>
    public static T? Get<T>(Type keyType) where T : class => Engine.Current.Pools.Get<T>(keyType);

    /// <summary>The most recently stored live entry under the key, or none; dead entries met on the way drop out.</summary>
    public static T? Get<T>(string keyStr) where T : class => Engine.Current.Pools.Get<T>(keyStr);

    public static void Set(Type key, object value) => Engine.Current.Pools.Set(key, value);

    public static void Set(string keyStr, object value) => Engine.Current.Pools.Set(keyStr, value);

    /// <summary>False for none, a destroyed object or behaviour, or one of another engine than the running one.</summary>
    public static bool IsAlive(object? value) => Engine.Current.Pools.IsAlive(value);
}
