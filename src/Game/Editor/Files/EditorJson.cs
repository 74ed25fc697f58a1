using System.Text.Json;

namespace Game.Editor.Files;

/// <summary>
/// The editor's files in the level format's JSON (the game's own member names and vector form), written compact:
/// one line, no indentation, UTF-8 without a byte-order mark.
/// </summary>
public static class EditorJson
{
    private static readonly JsonSerializerOptions Compact = CreateCompact();

    public static byte[] Write(LevelModel model) => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(model, Compact));

    public static byte[] Write(TemplateModel model) => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(model, Compact));

    /// <summary>A template file's model, or null with the reason: unreadable text, no object, or no entry list.</summary>
    public static TemplateModel? ReadTemplate(string text, out string error)
    {
        TemplateModel? model;
        try
        {
            model = JsonSerializer.Deserialize<TemplateModel>(text, LevelJson.Options);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            error = "does not parse: " + e.Message;
            return null;
        }
        if (model?.templateSingleModels == null)
        {
            error = "holds no template with a product list";
            return null;
        }
        model.templateName ??= "";
        model.templateSingleModels.RemoveAll(s => s == null);
        foreach (var single in model.templateSingleModels)
        {
            single.positions ??= new List<System.Numerics.Vector3>();
            single.rotations ??= new List<System.Numerics.Vector3>();
            // Positions and rotations are read pairwise; a missing rotation is no rotation.
            while (single.rotations.Count < single.positions.Count) single.rotations.Add(System.Numerics.Vector3.Zero);
        }
        error = "";
        return model;
    }

    private static JsonSerializerOptions CreateCompact()
    {
        var options = new JsonSerializerOptions(LevelJson.Options) { WriteIndented = false };
        options.MakeReadOnly();
        return options;
    }
}
