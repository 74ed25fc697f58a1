/*
 * Holds a template as a tree of plain nodes and converts it from and to JSON text, without
 * creating any scene objects. Parse checks the top object and hands its root to ReadNode, which
 * builds a node, calls itself for the children and carries the path along for error messages.
 * ToJson walks the same tree through WriteNode. The two directions depend on each other: the
 * writer leaves out values equal to the node's defaults, and the reader leaves those defaults in
 * place when a property is missing. Component types and settings are not checked against the
 * registry here.
 */
namespace Engine.Templates;

/// <summary>One component of a template node: a registered type name and its settings as JSON values.</summary>
public sealed class TemplateComponent
{
    /// <summary>
    /// The given dictionary is kept, not copied, so later changes by the caller show here. Null
    /// becomes an empty map, so readers can loop over Properties without a check.
    /// </summary>
    public TemplateComponent(string type, IReadOnlyDictionary<string, JsonElement>? properties = null)
    {
        Type = type;
        Properties = properties ?? new Dictionary<string, JsonElement>();
    }

    public string Type { get; }
    public IReadOnlyDictionary<string, JsonElement> Properties { get; }
}

/// <summary>A scene object of a template: name, placement, components and children.</summary>
public sealed class TemplateNode
{
    /// <summary>
    /// These initial values are what a missing property means in a file. WriteNode omits active and
    /// layer when they equal them, so changing a default here means changing its test there, or the
    /// written text reads back differently.
    /// </summary>
    public string Name { get; set; } = "Object";
    public bool Active { get; set; } = true;
    public string? Tag { get; set; }
    public int Layer { get; set; }

    /// <summary>Rectangle settings (anchorMin, anchorMax, pivot, size, position) for UI objects; null for plain objects.</summary>
    public Dictionary<string, JsonElement>? Rect { get; set; }

    /// <summary>Plain transform settings (position, rotation in Euler degrees, scale), each optional.</summary>
    public Dictionary<string, JsonElement>? Transform { get; set; }

    /// <summary>
    /// Both lists are created with the node and have no setter, so they may be empty but are not
    /// null.
    /// </summary>
    public List<TemplateComponent> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();
}

/// <summary>
/// A tree of scene objects in a text file (JSON): { "name": ..., "root": { "name", "rect", "transform", "active",
/// "tag", "layer", "components": [{ "type": "Image", ...settings }], "children": [...] } }.
/// </summary>
public sealed class Template
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public Template(string name, TemplateNode root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }
    public TemplateNode Root { get; }

    /// <summary>Reads a template; a malformed file throws <see cref="TemplateException"/> naming it and the place.</summary>
    public static Template Parse(string text, string fallbackName = "template")
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed for hand-written files, but the tree does
            // not hold comments, so ToJson cannot write them back. The parser's default limit of
            // 64 nested levels also bounds ReadNode's recursion; each generation of children uses
            // two, its list and its object.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The file's own name cannot be read yet, so the message uses the fallback. Only the
            // parser's message text is carried over, not the exception.
            throw new TemplateException($"Template '{fallbackName}' is not valid JSON: {e.Message}");
        }
        // The document's memory is released at the end of this block, so each JsonElement the tree
        // keeps must be a clone.
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object) throw new TemplateException($"Template '{fallbackName}' must be a JSON object.");
            // A missing name, or one that is not text, falls back quietly; only a missing or wrong
            // root is an error.
            var name = top.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName;
            if (!top.TryGetProperty("root", out var root) || root.ValueKind != JsonValueKind.Object)
                throw new TemplateException($"Template '{name}' has no \"root\" object.");
            return new Template(name, ReadNode(root, name, ""));
        }
    }

    /// <summary>
    /// The parent path is empty for the root. With a root "Panel" and a child "Title", the child's
    /// path is "Panel/Title", which the messages about its parts show.
    /// </summary>
    private static TemplateNode ReadNode(JsonElement e, string template, string parentPath)
    {
        var node = new TemplateNode();
        if (e.TryGetProperty("name", out var n))
        {
            // Leaving the name out gives "Object", but a name that is present must be non-empty
            // text. The message gives the parent's path because this object has no usable name
            // yet.
            if (n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
                throw new TemplateException($"Template '{template}': an object under '{parentPath}' has a bad name.");
            node.Name = n.GetString()!;
        }
        // The slash separates the names in a path, so a name containing one would make paths
        // ambiguous.
        if (node.Name.Contains('/')) throw new TemplateException($"Template '{template}': object name '{node.Name}' may not contain '/'.");
        var path = parentPath.Length == 0 ? node.Name : $"{parentPath}/{node.Name}";
        // Only a literal false switches the object off; null, 0 or the text "false" leave it
        // active.
        if (e.TryGetProperty("active", out var a)) node.Active = a.ValueKind != JsonValueKind.False;
        if (e.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String) node.Tag = tag.GetString();
        if (e.TryGetProperty("layer", out var layer) && layer.TryGetInt32(out var l)) node.Layer = l;
        // An absent rect stays null, which marks a plain object, while {} gives an empty map and
        // so still a UI object. A JSON null is refused by ReadMap.
        if (e.TryGetProperty("rect", out var rect)) node.Rect = ReadMap(rect, template, path, "rect");
        if (e.TryGetProperty("transform", out var tr)) node.Transform = ReadMap(tr, template, path, "transform");
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new TemplateException($"Template '{template}': \"components\" of '{path}' must be a list.");
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                    throw new TemplateException($"Template '{template}': a component of '{path}' has no \"type\".");
                var props = new Dictionary<string, JsonElement>();
                // The type goes to the component's Type and must stay out of the settings, or
                // Create would report it as an unknown setting and WriteNode would write it twice.
                // When a name is repeated the last value wins.
                foreach (var p in c.EnumerateObject())
                    if (p.Name != "type") props[p.Name] = p.Value.Clone();
                node.Components.Add(new TemplateComponent(type.GetString()!, props));
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new TemplateException($"Template '{template}': \"children\" of '{path}' must be a list.");
            foreach (var c in children.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) throw new TemplateException($"Template '{template}': a child of '{path}' is not an object.");
                node.Children.Add(ReadNode(c, template, path));
            }
        }
        return node;
    }

    /// <summary>
    /// Clones each value so that the map outlives the document; a repeated name keeps its last
    /// value.
    /// </summary>
    private static Dictionary<string, JsonElement> ReadMap(JsonElement e, string template, string path, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateException($"Template '{template}': \"{what}\" of '{path}' must be an object.");
        var map = new Dictionary<string, JsonElement>();
        foreach (var p in e.EnumerateObject()) map[p.Name] = p.Value.Clone();
        return map;
    }

    /// <summary>Writes the template back as text; reading it again gives the same template.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so this block must end before
        // the stream's bytes are taken.
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WritePropertyName("root");
            WriteNode(w, Root);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes a node and, by recursion, its children. Beyond the name, only what differs from a new
    /// node is written, so a node with nothing set becomes just { "name": "Object" }.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter w, TemplateNode node)
    {
        w.WriteStartObject();
        w.WriteString("name", node.Name);
        if (!node.Active) w.WriteBoolean("active", false);
        if (node.Tag != null) w.WriteString("tag", node.Tag);
        if (node.Layer != 0) w.WriteNumber("layer", node.Layer);
        // Tested for null rather than for being empty, so an empty rect is written as {} and the
        // object is still a UI object when read again.
        if (node.Rect != null) WriteMap(w, "rect", node.Rect);
        if (node.Transform != null) WriteMap(w, "transform", node.Transform);
        if (node.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in node.Components)
            {
                w.WriteStartObject();
                w.WriteString("type", c.Type);
                // The settings sit beside "type" in the same object, the flat form that ReadNode
                // splits apart again.
                foreach (var (k, v) in c.Properties)
                {
                    w.WritePropertyName(k);
                    v.WriteTo(w);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (node.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in node.Children) WriteNode(w, c);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WriteMap(Utf8JsonWriter w, string name, Dictionary<string, JsonElement> map)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in map)
        {
            w.WritePropertyName(k);
            v.WriteTo(w);
        }
        w.WriteEndObject();
    }
}

/// <summary>A template that cannot be read or used, with the template's name and the place in the message.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message) : base(message) { }
}
