namespace Engine.Rendering;

/// <summary>The shader programs the renderer knows.</summary>
public enum ShaderKind
{
    /// <summary>Ambient, one directional light and the point lights.</summary>
    Lit,
    /// <summary>Colour and texture only (the hole's pit, effects).</summary>
    Unlit,
    /// <summary>Lit, and cut open inside the hole's circle ("_HoleCenter", "_HoleRadius").</summary>
    Ground,
    /// <summary>The hole's progress ring ("_Progress" and its four colours).</summary>
    ProgressRing,
}

/// <summary>Named floats, colours and vectors handed to a shader; what the hole ring and the ground set each frame.</summary>
public sealed class ShaderProperties
{
    private readonly Dictionary<string, Vector4> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    /// <summary>Bumped on every change, so the renderer re-sends only what changed.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0), PropertyType.Float);
    public void SetColor(string name, Color c) => Set(name, new Vector4(c.R, c.G, c.B, c.A), PropertyType.Color);
    public void SetVector(string name, Vector4 v) => Set(name, v, PropertyType.Vector);

    public float GetFloat(string name, float fallback = 0f) => values.TryGetValue(name, out var v) ? v.X : fallback;

    public Color GetColor(string name, Color fallback = default)
        => values.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : fallback;

    public Vector4 GetVector(string name, Vector4 fallback = default) => values.TryGetValue(name, out var v) ? v : fallback;

    public bool Has(string name) => values.ContainsKey(name);

    public enum PropertyType { Float, Color, Vector }

    private readonly Dictionary<string, PropertyType> types = new(StringComparer.Ordinal);

    private void Set(string name, Vector4 value, PropertyType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A shader property needs a name.", nameof(name));
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
            throw new ArgumentException($"Shader property '{name}' must be a finite number.", nameof(value));
        if (values.TryGetValue(name, out var old) && old == value && types[name] == type) return;
        values[name] = value;
        types[name] = type;
        Version++;
    }

    public IEnumerable<(string Name, PropertyType Type, Vector4 Value)> All()
    {
        foreach (var (k, v) in values) yield return (k, types[k], v);
    }

    /// <summary>Hands every property to <paramref name="apply"/> without allocating (the renderer does it per batch, per frame).</summary>
    public void ForEach<TState>(TState state, Action<TState, string, PropertyType, Vector4> apply)
    {
        foreach (var (k, v) in values) apply(state, k, types[k], v);
    }
}

/// <summary>How a surface is drawn: shader, colour, texture, transparency and named shader values.</summary>
public sealed class Material
{
    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    /// <summary>Drawn after the opaque pass, back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// A transparent material drawn last and over whatever stands in front of it: the player's piece (the hole's
    /// ring) is never lost behind the things around it.
    /// </summary>
    public bool AlwaysVisible { get; set; }

    /// <summary>Both faces are drawn (flat shapes seen from below, the pit).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// A lit, one-sided surface whose light is worked out at its vertices and blended across each face: for the
    /// many small things of a busy table, where it looks the same and costs a fraction of the light per pixel.
    /// </summary>
    public bool LitAtVertices { get; set; }

    public ShaderProperties Properties { get; } = new();

    /// <summary>Whether many renderers of this material can be drawn in one instanced call (the ring's shader is per object).</summary>
    public bool SupportsInstancing => !Transparent && Shader is ShaderKind.Lit or ShaderKind.Unlit or ShaderKind.Ground;

    public override string ToString() => $"Material {Name} ({Shader})";
}

/// <summary>An RGBA8 picture on the CPU; uploaded by the renderer on first use.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture '{name}' needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture '{name}': expected {width * height * 4} bytes of RGBA, got {rgba.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>A two-colour checker board (the ground's tiles).</summary>
    public static Texture Checker(string name, int size, int cells, Color a, Color b)
    {
        var px = new byte[size * size * 4];
        var cell = Math.Max(1, size / Math.Max(1, cells));
        var (ar, ag, ab, aa) = a.ToBytes();
        var (br, bg, bb, ba) = b.ToBytes();
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var odd = ((x / cell) + (y / cell)) % 2 == 1;
            var i = (y * size + x) * 4;
            px[i] = odd ? br : ar;
            px[i + 1] = odd ? bg : ag;
            px[i + 2] = odd ? bb : ab;
            px[i + 3] = odd ? ba : aa;
        }
        return new Texture(name, size, size, px);
    }
}
