using System.Text.Json;
using Engine.Content.Models;

namespace ContentBuilder;

/// <summary>A model description read from content/models/{Folder}/{Name}.json.</summary>
public sealed record ModelSource(string Folder, string Name, string SourceFile, ModelDescription Model, string Json)
{
    public string AssetPath => ContentPaths.Model(Folder, Name);
}

/// <summary>Reads and checks every model description; a file that does not parse is reported with its line.</summary>
public static class ModelCatalog
{
    public static List<ModelSource> Load(string contentRoot, LintReport report)
    {
        var root = Path.Combine(contentRoot, "models");
        var result = new List<ModelSource>();
        foreach (var path in ContentPaths.FilesUnder(root))
        {
            var file = ContentPaths.Relative(contentRoot, path);
            var parts = ContentPaths.Relative(root, path).Split('/');
            if (parts.Length != 2 || !parts[1].EndsWith(".json", StringComparison.Ordinal))
            {
                report.Add(file, "models must be laid out as models/{Folder}/{Name}.json");
                continue;
            }
            var text = File.ReadAllText(path);
            try
            {
                var model = ModelDescription.Parse(text);
                model.Collider = ColliderChoice.For(model);
                var name = parts[1][..^5];
                // Ship a normalised form: the same model always gives the same bytes, whatever the authoring layout.
                result.Add(new ModelSource(parts[0], name, file, model, model.ToJson().ReplaceLineEndings("\n")));
            }
            catch (JsonException e)
            {
                report.Add(file, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, e.Message);
            }
            catch (FormatException e)
            {
                report.Add(file, e.Message);
            }
        }
        return result;
    }
}
