namespace Engine.Scene;

/// <summary>
/// Named layers (0..31). The first ones are fixed so that code and data agree on their numbers; the rest are
/// registered by name as content asks for them.
/// </summary>
public sealed class LayerRegistry
{
    public const int Default = 0;
    public const int UI = 5;
    private readonly string?[] names = new string?[32];

    public LayerRegistry()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Product";
        names[9] = "Booster";
        names[10] = "AirWall";
        names[11] = "EditorTile";
        names[12] = "Hole";
        names[13] = "Ground";
    }

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>Gives a free layer number to a new name (or returns the existing one).</summary>
    public int Register(string name)
    {
        var existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (var i = 8; i < names.Length; i++)
        {
            if (names[i] != null) continue;
            names[i] = name;
            return i;
        }
        throw new InvalidOperationException("All 32 layers are in use.");
    }

    public int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
