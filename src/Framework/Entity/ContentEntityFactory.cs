using Engine.Content.Models;
using Engine.Rendering;
using Engine.Templates;

namespace FrameworkRuntime;

/// <summary>
/// Makes entity objects from the assets the resource module loads: a template through the runtime's template
/// instantiator, or (for entities with no authored template yet) a model description as one mesh renderer with
/// the model's vertex colours. An asset that cannot be read is logged and makes nothing.
/// </summary>
public sealed class ContentEntityFactory : IEntityInstanceFactory
{
    private readonly Material m_ModelMaterial = ModelMeshes.VertexColorMaterial("EntityModel");

    public GameObject? Instantiate(EngineRuntime runtime, object entityAsset)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return entityAsset switch
        {
            ContentAsset { Kind: ContentAssetKind.Model } model => FromModel(runtime, model.Name, model.Text),
            ModelDescription description => FromModel(runtime, description),
            ContentAsset or Template => FromTemplate(runtime, entityAsset),
            _ => Fail($"Entity asset of type '{entityAsset?.GetType().Name ?? "null"}' is neither a template nor a model."),
        };
    }

    private static GameObject? FromTemplate(EngineRuntime runtime, object asset)
    {
        var root = TemplateAssets.Instantiate(runtime, asset, out var error);
        return root ?? Fail("Entity template cannot be instantiated: " + error);
    }

    private GameObject? FromModel(EngineRuntime runtime, string name, string text)
    {
        ModelDescription description;
        try
        {
            description = ModelDescription.Parse(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return Fail($"Entity model '{name}' cannot be read: {e.Message}");
        }
        return FromModel(runtime, description);
    }

    private GameObject? FromModel(EngineRuntime runtime, ModelDescription description) =>
        description.Parts.Count == 0
            ? Fail($"Entity model '{description.Name}' has no parts.")
            : ModelMeshes.Instantiate(runtime, ModelMeshes.Build(description), m_ModelMaterial, name: description.Name);

    private static GameObject? Fail(string message)
    {
        Log.Error(message);
        return null;
    }
}
