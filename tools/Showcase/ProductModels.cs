using System.Globalization;
using System.Numerics;
using Engine.Content.Bundles;
using Engine.Content.Models;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scene;
using Engine;

namespace Showcase;

/// <summary>A product's model as the built-in content holds it.</summary>
public sealed record ProductModel(int Id, ModelDescription Description)
{
    public string ObjectName => "Product_" + Id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Reads the product models from the built-in content and poses them for showcases and previews.</summary>
public static class ProductModels
{
    public static string AssetPath(int id) => ContentLibrary.BundleRoot + "Models/Product/Product_" + id.ToString(CultureInfo.InvariantCulture) + ".model";

    /// <summary>The built-in content next to the executable; nothing is read from the download folder.</summary>
    public static ContentLibrary OpenBuiltIn() => new(new ContentRoots(ContentRoots.DefaultBuiltInRoot, Path.GetTempPath()));

    /// <summary>Products 1, 2, 3... up to the first id without a model; a model that does not parse is logged and skipped.</summary>
    public static List<ProductModel> LoadAll(ContentLibrary library)
    {
        var list = new List<ProductModel>();
        for (var id = 1; library.HasAsset(AssetPath(id)); id++)
        {
            var asset = library.LoadAsset(AssetPath(id));
            if (asset == null) continue;
            try
            {
                list.Add(new ProductModel(id, ModelDescription.Parse(asset.Text)));
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
            {
                EngineLog.Error($"Product model {id} cannot be read: {e.Message}");
            }
        }
        if (list.Count == 0) EngineLog.Error($"No product models were found in the built-in content ({ContentRoots.DefaultBuiltInRoot}).");
        return list;
    }

    /// <summary>
    /// The specials the level's heads-up counters show (coins and the collection event's collectible), each under
    /// the type id a swallowed special carries, so the counter finds "Product_{type id}" like any product's picture.
    /// </summary>
    public static readonly Game.Gameplay.Entities.EnumEntity[] CountedSpecials = [Game.Gameplay.Entities.EnumEntity.Coin, Game.Gameplay.Entities.EnumEntity.Duck];

    public static List<ProductModel> LoadCountedSpecials(ContentLibrary library)
    {
        var list = new List<ProductModel>();
        foreach (var row in CountedSpecials)
        {
            var path = ContentLibrary.BundleRoot + "Models/SpecialProduct/" + row + ".model";
            var asset = library.HasAsset(path) ? library.LoadAsset(path) : null;
            if (asset == null)
            {
                EngineLog.Error($"The special {row} has no model at {path}.");
                continue;
            }
            try
            {
                list.Add(new ProductModel((int)row + Game.Gameplay.Entities.EntityExtension.SpecialTypeOffset, ModelDescription.Parse(asset.Text)));
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
            {
                EngineLog.Error($"The special {row}'s model cannot be read: {e.Message}");
            }
        }
        return list;
    }

    /// <summary>The angle products are shown from: their +z side (where labels and faces are), turned a little and tipped towards the viewer.</summary>
    public static readonly Vector3 ViewAngles = new(22f, 152f, 0f);

    /// <summary>
    /// Adds a product under a new holder at <paramref name="position"/>: centred on its bounds, scaled so its
    /// bounding box's diagonal is <paramref name="fit"/> (it fits a circle of that size from any angle), and posed.
    /// </summary>
    public static GameObject Place(EngineRuntime runtime, ProductModel product, Vector3 position, float fit, Material material, Transform? parent = null)
    {
        var (min, max) = product.Description.Bounds();
        var diagonal = Math.Max(0.001f, (max - min).Length());
        var holder = new GameObject(runtime, product.ObjectName);
        if (parent != null) holder.Transform.SetParent(parent, worldPositionStays: false);
        holder.Transform.LocalPosition = position;
        holder.Transform.LocalEulerAngles = ViewAngles;
        holder.Transform.LocalScale = new Vector3(fit / diagonal);
        var model = ModelMeshes.Instantiate(runtime, ModelMeshes.Build(product.Description), material, parent: holder.Transform, name: product.ObjectName + ".Model");
        model.Transform.LocalPosition = -(min + max) / 2;
        return holder;
    }

    /// <summary>Studio light: a warm key from above, in front and to the right and a cool fill everywhere.</summary>
    public static void AddLights(EngineRuntime runtime)
    {
        var key = new GameObject(runtime, "Key Light");
        key.Transform.Rotation = FollowCameraRig.LookRotation(new Vector3(-0.25f, -0.5f, 0.8f), Vector3.UnitY);
        key.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.97f, 0.9f), Intensity = 0.7f });
        new GameObject(runtime, "Fill Light").AddComponent(new Light { Kind = LightKind.Ambient, Color = new Color(0.74f, 0.77f, 0.85f), Intensity = 0.6f });
    }

    /// <summary>A camera on -z looking at the origin along +z, far and narrow so the rows keep their shapes.</summary>
    public static Camera AddCamera(EngineRuntime runtime, float distance, float fieldOfView, Color background)
    {
        var go = new GameObject(runtime, "Main Camera");
        go.Transform.Position = new Vector3(0, 0, -distance);
        go.Transform.Rotation = FollowCameraRig.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        return go.AddComponent(new Camera { FieldOfView = fieldOfView, NearClip = 0.1f, FarClip = distance * 4, ClearColor = background });
    }

    /// <summary>A long name broken at the space nearest its middle, so labels stay inside their cell.</summary>
    public static string Label(string name, int maxLine = 12)
    {
        if (name.Length <= maxLine) return name;
        var best = -1;
        for (var i = 0; i < name.Length; i++)
            if (name[i] == ' ' && (best < 0 || Math.Abs(i - name.Length / 2) < Math.Abs(best - name.Length / 2))) best = i;
        return best < 0 ? name : name[..best] + "\n" + name[(best + 1)..];
    }
}
