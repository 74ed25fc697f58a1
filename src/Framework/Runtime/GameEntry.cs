/*
 * Keeps the registry through which framework components find one another, and tears it down on
 * shutdown. FrameworkComponent.Awake calls RegisterComponent, which admits one component per exact
 * type; the GetComponent overloads then search the list from its start. The list is held through
 * RuntimeScoped, so lookups depend on which runtime is current. Shutdown stops the base component,
 * empties the list, and then reloads the framework scene, quits or does neither.
 */
namespace FrameworkRuntime;

public enum ShutdownType : byte
{
    /// <summary>
    /// Shuts down without reloading a scene or quitting.
    /// </summary>
    None = 0,
    Restart = 1,
    Quit = 2,
}

/// <summary>The registered framework components of the running scene, in registration order.</summary>
public static class GameEntry
{
    public const int FrameworkSceneId = 0;

    internal sealed class ComponentList
    {
        public readonly FrameworkLinkedList<FrameworkComponent> Components = new();
    }

    /// <summary>
    /// Resolved anew on each access, so it follows a change of the current runtime; do not cache
    /// the list across one.
    /// </summary>
    private static FrameworkLinkedList<FrameworkComponent> s_FrameworkComponents => RuntimeScoped<ComponentList>.Current.Components;

    public static int ComponentCount => s_FrameworkComponents.Count;

    /// <summary>
    /// The cast cannot fail, since the lookup matches the exact type. Asking for a base class gives
    /// null.
    /// </summary>
    public static T? GetComponent<T>() where T : FrameworkComponent => (T?)GetComponent(typeof(T));

    /// <summary>The first component whose run-time type is exactly <paramref name="type"/> (a derived type does not match).</summary>
    public static FrameworkComponent? GetComponent(Type type)
    {
        foreach (var component in s_FrameworkComponents)
            if (component.GetType() == type) return component;
        return null;
    }

    /// <summary>The first component whose type's full name, or else simple name, is <paramref name="typeName"/>.</summary>
    public static FrameworkComponent? GetComponent(string typeName)
    {
        foreach (var component in s_FrameworkComponents)
        {
            var type = component.GetType();
            // If two registered types share a simple name, the one registered earlier wins; pass
            // the full name to tell them apart.
            if (type.FullName == typeName || type.Name == typeName) return component;
        }
        return null;
    }

    internal static void RegisterComponent(FrameworkComponent? frameworkComponent)
    {
        if (frameworkComponent == null)
        {
            Log.Error("Framework component is invalid.");
            return;
        }
        var type = frameworkComponent.GetType();
        foreach (var component in s_FrameworkComponents)
        {
            // Only the exact type counts as a duplicate, so a base class and its subclass can both
            // be registered. On a duplicate the first stays and the newcomer is logged and left
            // out.
            if (component.GetType() != type) continue;
            Log.Error("Framework component type '{0}' is already exist.", type.FullName);
            return;
        }
        s_FrameworkComponents.AddLast(frameworkComponent);
    }

    /// <summary>Shuts the framework's scene down (debug tools only).</summary>
    public static void Shutdown(ShutdownType shutdownType)
    {
        Log.Info("Shutdown Framework ({0})...", shutdownType);
        var baseComponent = GetComponent<BaseComponent>();
        // Must be fetched before the shutdown and the Clear below, since the base component can no
        // longer be looked up afterwards. Without a base component the current runtime is used,
        // and if that is null too, the switch does nothing.
        var runtime = baseComponent?.Runtime ?? Engine.Scene.EngineRuntime.Current;
        baseComponent?.Shutdown();
        s_FrameworkComponents.Clear();
        switch (shutdownType)
        {
            case ShutdownType.Restart:
                runtime?.LoadScene(FrameworkSceneId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ShutdownType.Quit:
                runtime?.RequestQuit();
                break;
        }
    }
}
