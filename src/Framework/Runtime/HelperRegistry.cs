namespace FrameworkRuntime;

/// <summary>
/// The helpers a scene setting may name, by full type name. A name can only pick a class registered here;
/// nothing is resolved by reflection.
/// </summary>
public static class HelperRegistry
{
    private static readonly Dictionary<string, Func<object?>> s_Plain = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (Type Type, Func<GameObject, Component?> Add)> s_Components = new(StringComparer.Ordinal);

    static HelperRegistry()
    {
        RegisterPlain(() => new DefaultTextHelper());
        RegisterPlain(() => new DefaultVersionHelper());
        RegisterPlain(() => new DefaultLogHelper());
        RegisterPlain(() => new DefaultCompressionHelper());
        RegisterPlain(() => new DefaultJsonHelper());
        RegisterComponent<HttpDownloadAgentHelper>();
        RegisterComponent<HttpWebRequestAgentHelper>();
    }

    /// <summary>A helper that is a plain object (text, log, version, compression, JSON).</summary>
    public static void RegisterPlain<T>(Func<T?> factory) where T : class
    {
        lock (s_Plain) s_Plain[typeof(T).FullName!] = factory;
    }

    /// <summary>A helper that is a scene component, made on its own scene object.</summary>
    public static void RegisterComponent<T>() where T : Component, new()
    {
        lock (s_Components) s_Components[typeof(T).FullName!] = (typeof(T), go => go.AddComponent(new T()));
    }

    public static bool HasPlain(string typeName)
    {
        lock (s_Plain) return s_Plain.ContainsKey(typeName);
    }

    /// <summary>False when no helper has that name; true with a null instance when the factory made nothing.</summary>
    public static bool TryCreatePlain(string typeName, out object? instance)
    {
        Func<object?>? factory;
        lock (s_Plain) s_Plain.TryGetValue(typeName, out factory);
        instance = factory?.Invoke();
        return factory != null;
    }

    public static Type? FindComponentType(string typeName)
    {
        lock (s_Components) return s_Components.TryGetValue(typeName, out var e) ? e.Type : null;
    }

    /// <summary>
    /// A component helper: by registered name on a new scene object under <paramref name="parent"/>, else the custom
    /// helper given by the scene; null when neither is given or the name is unknown.
    /// </summary>
    public static T? CreateHelper<T>(Transform parent, string? helperTypeName, T? customHelper, int index = 0) where T : Component
    {
        if (!string.IsNullOrEmpty(helperTypeName))
        {
            (Type Type, Func<GameObject, Component?> Add) entry;
            lock (s_Components)
            {
                if (!s_Components.TryGetValue(helperTypeName, out entry)) return null;
            }
            if (!typeof(T).IsAssignableFrom(entry.Type)) return null;
            var go = new GameObject(parent.GameObject.Runtime, Utility.Text.Format("{0} - {1}", typeof(T).Name, index));
            go.Transform.SetParent(parent, worldPositionStays: false);
            return entry.Add(go) as T;
        }
        if (customHelper == null || index == 0) return customHelper;
        // Scene components cannot be copied here; every agent past the first needs a registered helper name.
        Log.Error("Can not copy custom helper '{0}' for index {1}; name a registered helper type instead.", customHelper.GetType().FullName, index);
        return null;
    }
}
