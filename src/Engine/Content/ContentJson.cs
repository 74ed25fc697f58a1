using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Content.Bundles;
using Engine.Content.Images;
using Engine.Content.Models;

namespace Engine.Content;

/// <summary>
/// The content files' JSON shapes, worked out when the engine is compiled: the start reads the version list, the
/// bundle setting and manifest, the atlases and every model, and working each shape out by reflection at run time
/// cost the start more than reading them. Any other type still falls back to reflection.
/// </summary>
internal static class ContentJson
{
    /// <summary>Options as given, with the compiled shapes first.</summary>
    public static JsonSerializerOptions WithCompiledShapes(JsonSerializerOptions options, bool fields)
    {
        options.TypeInfoResolver = JsonTypeInfoResolver.Combine(fields ? FieldShapes.Default : PropertyShapes.Default, new DefaultJsonTypeInfoResolver());
        return options;
    }
}

/// <summary>Shapes of the files whose members are properties.</summary>
[JsonSerializable(typeof(ModelDescription))]
[JsonSerializable(typeof(SpriteAtlasDescription))]
[JsonSerializable(typeof(BundleManifest.Document))]
internal sealed partial class PropertyShapes : JsonSerializerContext;

/// <summary>Shapes of the files whose members are public fields.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AssetBundleBuildInfo))]
[JsonSerializable(typeof(AssetBundleManagerSetting))]
internal sealed partial class FieldShapes : JsonSerializerContext;
