using Engine.UI;

namespace Engine.Templates;

/// <summary>What setters can ask for while a template is built: sprites, references and error reporting.</summary>
public sealed class TemplateContext
{
    private readonly List<(string Path, string From, Func<GameObject, bool> Bind)> pending = new();

    internal TemplateContext(string templateName, Func<string, Sprite?> sprites)
    {
        TemplateName = templateName;
        Sprites = sprites;
    }

    public string TemplateName { get; }
    public Func<string, Sprite?> Sprites { get; }
    public string CurrentPath { get; internal set; } = "";
    public List<string> Errors { get; } = new();

    public void Error(string message) => Errors.Add($"Template '{TemplateName}': {message}");

    public Sprite? Sprite(string name)
    {
        var s = Sprites(name);
        if (s == null) Error($"sprite '{name}' used on '{CurrentPath}' was not found");
        return s;
    }

    /// <summary>Binds a reference once every object exists; the path is from the template root ("." is the current object).</summary>
    public void Later<T>(string path, Action<T> bind) where T : class
    {
        var from = CurrentPath;
        var full = path == "." ? from : path;
        pending.Add((full, from, go =>
        {
            T? found = typeof(T) == typeof(GameObject) ? go as T
                : typeof(Transform).IsAssignableFrom(typeof(T)) ? go.Transform as T
                : go.GetComponent<T>();
            if (found == null) return false;
            bind(found);
            return true;
        }));
    }

    internal void Resolve(TemplateInstance instance)
    {
        foreach (var (path, from, bind) in pending)
        {
            var go = instance.FindObject(path);
            if (go == null) Error($"reference '{path}' from '{from}' names no object");
            else if (!bind(go)) Error($"reference '{path}' from '{from}' lacks the component it needs");
        }
        pending.Clear();
    }
}

/// <summary>
/// Builds scene objects from templates, synchronously: objects and components first, then references, then
/// the active flags (so components wake with their settings in place). Problems in the file are collected and
/// logged as one error naming the template; the rest of the tree is still built.
/// </summary>
public sealed class TemplateInstantiator
{
    public TemplateInstantiator(ComponentRegistry registry, Func<string, Sprite?>? sprites = null)
    {
        Registry = registry;
        Sprites = sprites ?? (_ => null);
    }

    public ComponentRegistry Registry { get; }
    public Func<string, Sprite?> Sprites { get; set; }

    public TemplateInstance Instantiate(EngineRuntime runtime, Template template, Transform? parent = null)
    {
        var ctx = new TemplateContext(template.Name, Sprites);
        var inactive = new List<(GameObject, bool)>();
        // Built inactive under a holder so nothing wakes before its settings and references are set.
        var holder = new GameObject(runtime, $"{template.Name} (building)");
        holder.SetActive(false);
        var root = Build(runtime, template.Root, holder.Transform, ctx, "", inactive);
        var instance = new TemplateInstance(template.Name, root);
        ctx.Resolve(instance);
        foreach (var (go, active) in inactive) go.SetActive(active);
        if (root.Transform is RectTransform rt) rt.SetParent(parent, worldPositionStays: false);
        else root.Transform.SetParent(parent, worldPositionStays: false);
        if (root.Transform is RectTransform r) r.ApplyTree();
        EngineObject.DestroyImmediate(holder);
        if (ctx.Errors.Count > 0) EngineLog.Error(string.Join(Environment.NewLine, ctx.Errors));
        instance.Errors.AddRange(ctx.Errors);
        return instance;
    }

    private GameObject Build(EngineRuntime runtime, TemplateNode node, Transform parent, TemplateContext ctx, string path, List<(GameObject, bool)> activeFlags)
    {
        var isRect = node.Rect != null || parent is RectTransform;
        var transform = isRect ? new RectTransform() : new Transform();
        var go = new GameObject(runtime, node.Name, transform);
        transform.SetParent(parent, worldPositionStays: false);
        if (node.Tag != null) go.Tag = node.Tag;
        if (node.Layer is >= 0 and <= 31) go.Layer = node.Layer;
        ctx.CurrentPath = path.Length == 0 ? "" : path;
        if (transform is RectTransform rt) ApplyRect(rt, node, ctx);
        if (node.Transform != null) ApplyTransform(transform, node, ctx);
        if (!node.Active) activeFlags.Add((go, false));
        foreach (var spec in node.Components)
        {
            ctx.CurrentPath = path;
            Registry.Create(spec.Type, go, spec, ctx);
        }
        foreach (var child in node.Children)
        {
            var childPath = path.Length == 0 ? child.Name : $"{path}/{child.Name}";
            Build(runtime, child, transform, ctx, childPath, activeFlags);
        }
        return go;
    }

    private static void ApplyRect(RectTransform rt, TemplateNode node, TemplateContext ctx)
    {
        if (node.Rect == null) return;
        foreach (var (key, v) in node.Rect)
        {
            try
            {
                switch (key)
                {
                    case "anchorMin": rt.AnchorMin = TemplateValues.Vector2(v); break;
                    case "anchorMax": rt.AnchorMax = TemplateValues.Vector2(v); break;
                    case "anchor": rt.AnchorMin = rt.AnchorMax = TemplateValues.Vector2(v); break;
                    case "pivot": rt.Pivot = TemplateValues.Vector2(v); break;
                    case "size": rt.SizeDelta = TemplateValues.Vector2(v); break;
                    case "position": rt.AnchoredPosition = TemplateValues.Vector2(v); break;
                    case "stretch" when TemplateValues.Bool(v): rt.Stretch(); break;
                    case "stretch": break;
                    case "scale": rt.LocalScale = TemplateValues.Vector3(v) with { Z = 1 }; break;
                    case "rotation": rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, TemplateValues.Float(v) * MathF.PI / 180f); break;
                    default: ctx.Error($"rect of '{ctx.CurrentPath}' has no setting '{key}'"); break;
                }
            }
            catch (FormatException e) { ctx.Error($"rect setting '{key}' of '{ctx.CurrentPath}' is bad: {e.Message}"); }
        }
    }

    private static void ApplyTransform(Transform t, TemplateNode node, TemplateContext ctx)
    {
        foreach (var (key, v) in node.Transform!)
        {
            try
            {
                switch (key)
                {
                    case "position": t.LocalPosition = TemplateValues.Vector3(v); break;
                    case "rotation": t.LocalEulerAngles = TemplateValues.Vector3(v); break;
                    case "scale": t.LocalScale = TemplateValues.Vector3(v); break;
                    default: ctx.Error($"transform of '{ctx.CurrentPath}' has no setting '{key}'"); break;
                }
            }
            catch (FormatException e) { ctx.Error($"transform setting '{key}' of '{ctx.CurrentPath}' is bad: {e.Message}"); }
        }
    }
}

/// <summary>A built template: its root and typed access to its children by path.</summary>
public sealed class TemplateInstance
{
    internal TemplateInstance(string name, GameObject root)
    {
        TemplateName = name;
        Root = root;
    }

    public string TemplateName { get; }
    public GameObject Root { get; }

    /// <summary>Problems found while building (also logged).</summary>
    public List<string> Errors { get; } = new();

    /// <summary>An object by path from the root ("" is the root; "A/B" a path; a bare name also searches deeper).</summary>
    public GameObject? FindObject(string path)
    {
        if (string.IsNullOrEmpty(path)) return Root;
        var t = Root.Transform.Find(path);
        if (t == null && !path.Contains('/')) t = Root.Transform.FindDeep(path);
        return t?.GameObject;
    }

    /// <summary>The object at a path; a missing child throws an error naming the template and the path.</summary>
    public GameObject Object(string path)
        => FindObject(path) ?? throw new TemplateBindingException($"Template '{TemplateName}' has no child '{path}'.");

    /// <summary>A component on the object at a path; a missing child or component throws a clear error.</summary>
    public T Get<T>(string path) where T : class
    {
        var go = Object(path);
        if (typeof(Transform).IsAssignableFrom(typeof(T)) && go.Transform is T t) return t;
        return go.GetComponent<T>() ?? throw new TemplateBindingException($"Template '{TemplateName}': child '{path}' has no {typeof(T).Name}.");
    }

    public T? TryGet<T>(string path) where T : class => FindObject(path)?.GetComponent<T>();
}

/// <summary>Code asked a template for a child or component it does not have.</summary>
public sealed class TemplateBindingException : Exception
{
    public TemplateBindingException(string message) : base(message) { }
}

/// <summary>Templates by name, read from text once and built on demand.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> templates = new();

    public TemplateLibrary(TemplateInstantiator instantiator) => Instantiator = instantiator;

    public TemplateInstantiator Instantiator { get; }

    public Template Add(string text, string name)
    {
        var t = Template.Parse(text, name);
        templates[name] = t;
        return t;
    }

    public bool Contains(string name) => templates.ContainsKey(name);

    public TemplateInstance Instantiate(EngineRuntime runtime, string name, Transform? parent = null)
    {
        if (!templates.TryGetValue(name, out var t)) throw new TemplateException($"Template '{name}' is not loaded.");
        return Instantiator.Instantiate(runtime, t, parent);
    }
}
