using Troopway.Platform;

/// <summary>
/// Pools of hidden objects shared by the whole game: by type (oldest first) and by text key (newest first). Nothing
/// clears them, so they outlast scene loads; an entry whose object was destroyed meanwhile counts as absent.
/// </summary>
public static class ObjectPool
{
    // One game runs per thread (tests run several side by side), so each thread keeps its own maps.
    [ThreadStatic] static Dictionary<Type, Queue<object>>? typeMap;
    [ThreadStatic] static Dictionary<string, Stack<object>>? textMap;

    /// <summary>Type key to a first-in-first-out queue.</summary>
    public static Dictionary<Type, Queue<object>> poolingMap => typeMap ??= new Dictionary<Type, Queue<object>>();

    /// <summary>Text key to a last-in-first-out stack.</summary>
    public static Dictionary<string, Stack<object>> poolingMapStr => textMap ??= new Dictionary<string, Stack<object>>(StringComparer.Ordinal);

    /// <summary>The oldest live entry stored under the type, or none; dead entries met on the way drop out.</summary>
    public static T? Get<T>(Type keyType) where T : class
    {
        if (!poolingMap.TryGetValue(keyType, out var queue)) return null;
        while (queue.Count > 0)
        {
            var value = queue.Dequeue();
            if (IsAlive(value)) return value as T;
        }
        return null;
    }

    /// <summary>The most recently stored live entry under the key, or none; dead entries met on the way drop out.</summary>
    public static T? Get<T>(string keyStr) where T : class
    {
        if (!poolingMapStr.TryGetValue(keyStr, out var stack)) return null;
        while (stack.Count > 0)
        {
            var value = stack.Pop();
            if (IsAlive(value)) return value as T;
        }
        return null;
    }

    public static void Set(Type key, object value)
    {
        var map = poolingMap;
        if (!map.TryGetValue(key, out var queue))
        {
            queue = new Queue<object>();
            map[key] = queue;
        }
        queue.Enqueue(value);
    }

    public static void Set(string keyStr, object value)
    {
        var map = poolingMapStr;
        if (!map.TryGetValue(keyStr, out var stack))
        {
            stack = new Stack<object>();
            map[keyStr] = stack;
        }
        stack.Push(value);
    }

    /// <summary>False for none, a destroyed object or behaviour, or one left over from another engine on this thread.</summary>
    public static bool IsAlive(object? value) => value switch
    {
        null => false,
        Component c => !c.IsDestroyed && IsCurrentEngine(c.GameObject.Engine),
        GameObject g => !g.IsDestroyed && IsCurrentEngine(g.Engine),
        _ => true,
    };

    static bool IsCurrentEngine(Engine engine) => !Engine.HasCurrent || ReferenceEquals(engine, Engine.Current);
}
