using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Engine.Scene;
using Game.Desktop;
using Engine;

namespace Showcase;

/// <summary>
/// `--generate-previews DIR`: one square picture per product model, "Product_{id}.png" (and one per counted special,
/// under its type id), the model centred and lit from the fixed showcase angle over a transparent background. Needs
/// the window (it draws with the GPU).
/// </summary>
public static class PreviewGenerator
{
    public const int Size = 312;
    private const float FieldOfView = 20f;
    private const float Fit = 1f;

    public static int Run(CommandLineOptions options, string folder)
    {
        using var host = HostFactory.Create(options with { Audio = false });
        if (host == null) return 3;
        var runtime = host.Runtime;
        var library = ProductModels.OpenBuiltIn();
        var products = ProductModels.LoadAll(library);
        if (products.Count == 0) return 1;
        products.AddRange(ProductModels.LoadCountedSpecials(library));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The preview folder {folder} cannot be used: {e.Message}");
            return 2;
        }

        ProductModels.AddLights(runtime);
        // The diagonal fits the frame with a small margin, whatever way the model is turned.
        var distance = Fit * 1.08f / 2 / MathF.Tan(FieldOfView * MathF.PI / 360);
        ProductModels.AddCamera(runtime, distance, FieldOfView, new Color(1, 1, 1, 0));
        var holder = new GameObject(runtime, "Products");
        var material = ModelMeshes.VertexColorMaterial("Preview");
        var shown = products.Select(p => ProductModels.Place(runtime, p, Vector3.Zero, Fit, material, holder.Transform)).ToList();
        foreach (var go in shown) go.SetActive(false);

        var written = 0;
        for (var i = 0; i < products.Count && !host.ShouldClose; i++)
        {
            shown[i].SetActive(true);
            var path = Path.Combine(folder, products[i].ObjectName + ".png");
            // The picture is taken between the update and the drawing; the window then shows the same product, so
            // a run on a real display can be watched.
            GameLoop.RunFrame(host, afterUpdate: () =>
            {
                if (OffscreenPicture.Save(runtime, Size, path)) written++;
            });
            shown[i].SetActive(false);
        }
        runtime.NotifyQuit();
        EngineLog.Info($"Wrote {written} of {products.Count} product previews ({Size}x{Size}) to {folder}.");
        return written == products.Count ? 0 : 1;
    }
}
