namespace Troopway.Platform;

/// <summary>
/// Hidden objects of one engine kept for reuse: by type (oldest first) and by text key (newest first). Nothing
/// clears them, so they outlast scene loads; they go with their engine. An entry whose object was destroyed
/// meanwhile counts as absent.
/// </summary>
public sealed class ObjectPools
{
    readonly Engine engine;

    internal ObjectPools(Engine engine) => this.engine = engine;

    /// <summary>Type key to a first-in-first-out queue.</summary>
    public Dictionary<Type, Queue<object>> ByType { get; } = new();

    /// <summary>Text key to a last-in-first-out stack.</summary>
    public Dictionary<string, Stack<object>> ByText { get; } = new(StringComparer.Ordinal);

    /// <summary>The oldest live entry stored under the type, or none; dead entries met on the way drop out.</summary>
    public T? Get<T>(Type key) where T : class
    {
        if (!ByType.TryGetValue(key, out var queue)) return null;
        while (queue.Count > 0)
        {
            var value = queue.Dequeue();
            if (IsAlive(value)) return value as T;
        }
        return null;
    }

    /// <summary>The most recently stored live entry under the key, or none; dead entries met on the way drop out.</summary>
    public T? Get<T>(string key) where T : class
    {
        if (!ByText.TryGetValue(key, out var stack)) return null;
        while (stack.Count > 0)
        {
            var value = stack.Pop();
            if (IsAlive(value)) return value as T;
        }
        return null;
    }

    public void Set(Type key, object value)
    {
        if (!ByType.TryGetValue(key, out var queue))
        {
            queue = new Queue<object>();
            ByType[key] = queue;
        }
        queue.Enqueue(value);
    }

    public void Set(string key, object value)
    {
        if (!ByText.TryGetValue(key, out var stack))
        {
            stack = new Stack<object>();
            ByText[key] = stack;
        }
        stack.Push(value);
    }

    /// <summary>False for none, a destroyed object or behaviour, or one of another engine.</summary>
    public bool IsAlive(object? value) => value switch
    {
        null => false,
        Component c => !c.IsDestroyed && ReferenceEquals(c.GameObject.Engine, engine),
        GameObject g => !g.IsDestroyed && ReferenceEquals(g.Engine, engine),
        _ => true,
    };

    internal void Clear()
    {
        ByType.Clear();
        ByText.Clear();
    }
}
