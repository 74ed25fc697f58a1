namespace Engine.Scene;

/// <summary>
/// Named layers (0..31). The engine's own (0..7) are fixed; a game defines its layers at the numbers its data
/// stores, and the rest are registered by name as content asks for them.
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
    }

    /// <summary>Names a layer at a fixed number (a game's layers, which its stored templates refer to by number).
    /// Naming it again the same way is a no-op; a number or a name already taken otherwise throws.</summary>
    public void Define(int layer, string name)
    {
        if (layer is < 8 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A defined layer is 8 to 31.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (names[layer] == name) return;
        if (names[layer] != null || NameToLayer(name) >= 0)
            throw new InvalidOperationException($"Layer {layer} can not be named '{name}': the number or the name is taken.");
        names[layer] = name;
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

    /// <summary>The mask of one layer; asked every frame by the physics queries, so no array is made for it.</summary>
    public int GetMask(string layerName)
    {
        var l = NameToLayer(layerName);
        return l >= 0 ? 1 << l : 0;
    }

    public int GetMask(params ReadOnlySpan<string> layerNames)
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
