/*
 * Turns the component names and JSON settings of a template into live, configured components on a
 * GameObject. A subsystem calls Register with a factory, then chains calls on the returned
 * builder, which store setters in a dictionary the registry's entry also holds. Create later looks
 * the name up, gets or adds the component and runs the setter for each property of the spec. The
 * builder's typed methods convert the JSON through TemplateValues, whose readers throw on a value
 * of the wrong form. Create reports the exception types it lists through ctx.Error, so one bad
 * setting does not stop the others.
 */
using Engine.UI;

namespace Engine.Templates;

/// <summary>Sets one template setting on a component.</summary>
public delegate void PropertySetter<in T>(T component, JsonElement value, TemplateContext context);

/// <summary>
/// Component types a template may name: each name maps to a factory and the settings it accepts. Only what was
/// registered here can be created from a file; other subsystems add their components (renderers, colliders,
/// emitters, game components) with <see cref="Register{T}"/>.
/// </summary>
public sealed class ComponentRegistry
{
    /// <summary>
    /// Ordinal keys make component names case-sensitive: "image" does not find "Image".
    /// </summary>
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>
    /// The component type is erased here so that entries of different types fit one dictionary; the
    /// delegate made in Set casts back to it.
    /// </summary>
    private sealed class Entry
    {
        public required Func<GameObject, Component> Create;
        public required Dictionary<string, Action<Component, JsonElement, TemplateContext>> Setters;
    }

    public IEnumerable<string> Names => entries.Keys;
    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>Registers a type; the returned builder adds its settings.</summary>
    public ComponentRegistration<T> Register<T>(string name, Func<T> factory) where T : Component
    {
        // The entry and the builder share this one dictionary, which is how settings chained after
        // Register has returned still reach Create.
        var setters = new Dictionary<string, Action<Component, JsonElement, TemplateContext>>(StringComparer.Ordinal);
        // Registering a name again replaces its entry, settings included; a builder kept from the
        // earlier call then fills a dictionary that Create no longer reads. A registration with T
        // as Component itself skips the reuse and adds what the factory makes.
        entries[name] = new Entry
        {
            // A component the object already has (its canvas made by a widget, say) is configured, not doubled.
            Create = go => go.GetComponent<T>() is { } existing && typeof(T) != typeof(Component) ? existing : go.AddComponent(factory()),
            Setters = setters,
        };
        return new ComponentRegistration<T>(setters);
    }

    /// <summary>
    /// Null means only that the name is not registered. A component whose settings partly failed is
    /// still returned, with the good ones applied. The factory runs outside the try below, so its
    /// exceptions reach the caller.
    /// </summary>
    internal Component? Create(string name, GameObject go, TemplateComponent spec, TemplateContext ctx)
    {
        if (!entries.TryGetValue(name, out var entry))
        {
            ctx.Error($"unknown component type '{name}' on '{ctx.CurrentPath}' (not registered)");
            return null;
        }
        var component = entry.Create(go);
        foreach (var (key, value) in spec.Properties)
        {
            if (!entry.Setters.TryGetValue(key, out var set))
            {
                ctx.Error($"component '{name}' on '{ctx.CurrentPath}' has no setting '{key}'");
                continue;
            }
            // A wrong kind of JSON value shows up as InvalidOperationException from JsonElement or
            // FormatException from TemplateValues. Exception types outside this list end Create
            // and leave the component on the object.
            try { set(component, value, ctx); }
            catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
            {
                ctx.Error($"setting '{key}' of '{name}' on '{ctx.CurrentPath}' is bad: {e.Message}");
            }
        }
        return component;
    }
}

public sealed class ComponentRegistration<T> where T : Component
{
    private readonly Dictionary<string, Action<Component, JsonElement, TemplateContext>> setters;

    internal ComponentRegistration(Dictionary<string, Action<Component, JsonElement, TemplateContext>> setters) => this.setters = setters;

    /// <summary>
    /// The cast holds because the entry's factory delegate yields a T. Setting the same name twice
    /// keeps the later setter.
    /// </summary>
    public ComponentRegistration<T> Set(string name, PropertySetter<T> setter)
    {
        setters[name] = (c, v, ctx) => setter((T)c, v, ctx);
        return this;
    }

    /// <summary>
    /// Conversion happens when a template's setting is applied, not at registration, so a bad value
    /// throws inside Create's try.
    /// </summary>
    public ComponentRegistration<T> Float(string name, Action<T, float> set) => Set(name, (c, v, _) => set(c, TemplateValues.Float(v)));
    public ComponentRegistration<T> Int(string name, Action<T, int> set) => Set(name, (c, v, _) => set(c, TemplateValues.Int(v)));
    public ComponentRegistration<T> Bool(string name, Action<T, bool> set) => Set(name, (c, v, _) => set(c, TemplateValues.Bool(v)));
    public ComponentRegistration<T> String(string name, Action<T, string> set) => Set(name, (c, v, _) => set(c, TemplateValues.String(v)));
    public ComponentRegistration<T> Vector2(string name, Action<T, Vector2> set) => Set(name, (c, v, _) => set(c, TemplateValues.Vector2(v)));
    public ComponentRegistration<T> Color(string name, Action<T, Color> set) => Set(name, (c, v, _) => set(c, TemplateValues.Color(v)));
    public ComponentRegistration<T> Enum<TEnum>(string name, Action<T, TEnum> set) where TEnum : struct, System.Enum
        => Set(name, (c, v, _) => set(c, TemplateValues.Enum<TEnum>(v)));

    /// <summary>A reference to another object of the same template by path from the template root, resolved after all objects exist.</summary>
    public ComponentRegistration<T> Reference<TRef>(string name, Action<T, TRef> set) where TRef : class
        => Set(name, (c, v, ctx) => ctx.Later(TemplateValues.String(v), (TRef r) => set(c, r)));
}

/// <summary>Readers of the JSON values templates hold.</summary>
public static class TemplateValues
{
    /// <summary>
    /// Text is accepted too, read with the invariant culture: "1.5" gives 1.5 on a machine that
    /// writes decimals with a comma. JSON null yields null text and so the FormatException, while
    /// GetString itself throws InvalidOperationException for a list or a boolean.
    /// </summary>
    public static float Float(JsonElement v) => v.ValueKind == JsonValueKind.Number ? v.GetSingle()
        : float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
        : throw new FormatException($"'{v}' is not a number");

    /// <summary>
    /// Stricter than Float: 2.5, 3000000000 (beyond 32 bits) and the text "3" are all refused.
    /// </summary>
    public static int Int(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"'{v}' is not a whole number");

    public static bool Bool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"'{v}' is not true or false"),
    };

    public static string String(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"'{v}' is not text");

    public static Vector2 Vector2(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2) return new Vector2(Float(v[0]), Float(v[1]));
        // One number fills both axes: 2 becomes (2, 2).
        if (v.ValueKind == JsonValueKind.Number) return new Vector2(Float(v));
        throw new FormatException($"'{v}' is not [x, y]");
    }

    public static Vector3 Vector3(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3) return new Vector3(Float(v[0]), Float(v[1]), Float(v[2]));
        // Two numbers leave z at 0, so [3, 4] becomes (3, 4, 0), while a single number fills all
        // three axes.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2) return new Vector3(Float(v[0]), Float(v[1]), 0);
        if (v.ValueKind == JsonValueKind.Number) return new Vector3(Float(v));
        throw new FormatException($"'{v}' is not [x, y, z]");
    }

    /// <summary>
    /// Needs exactly four elements; unlike the smaller vectors it takes no single number.
    /// </summary>
    public static Vector4 Vector4(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4) return new Vector4(Float(v[0]), Float(v[1]), Float(v[2]), Float(v[3]));
        throw new FormatException($"'{v}' is not [x, y, z, w]");
    }

    public static Color Color(JsonElement v) => Engine.Color.Parse(String(v));

    public static TEnum Enum<TEnum>(JsonElement v) where TEnum : struct, System.Enum
    {
        // Case is ignored, so "left" matches Left. TryParse also accepts digits in text, even for
        // values the enum lacks; IsDefined refuses those.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(v.GetString(), true, out var e) && System.Enum.IsDefined(e)) return e;
        throw new FormatException($"'{v}' is not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    /// <summary>
    /// One element that is not text makes String throw, which fails the whole list.
    /// </summary>
    public static List<string> StringList(JsonElement v)
        => v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(String).ToList() : throw new FormatException($"'{v}' is not a list of texts");
}
