namespace Game.Editor.Templates;

/// <summary>A product as the editor records it: its id, its world position and its rotation in Euler degrees.</summary>
public readonly record struct PlacedProduct(int ProductId, Vector3 Position, Vector3 Rotation);

/// <summary>Turns a group of placed products into a template and a template into its points.</summary>
public static class TemplateCapture
{
    /// <summary>
    /// A new template without a name: the products grouped by id in the order their ids are first met, each
    /// with its position relative to <paramref name="origin"/> and its rotation with every angle in [0, 360).
    /// </summary>
    public static TemplateModel Capture(IEnumerable<PlacedProduct> products, Vector3 origin)
    {
        var model = new TemplateModel();
        foreach (var p in products)
        {
            var entry = Entry(model.templateSingleModels, p.ProductId);
            entry.positions.Add(p.Position - origin);
            entry.rotations.Add(EulerAngles.Normalise(p.Rotation));
        }
        return model;
    }

    /// <summary>The entry of a product id, appended when there is none yet.</summary>
    public static DesktopSingleModel Entry(List<DesktopSingleModel> entries, int productId)
    {
        foreach (var e in entries)
            if (e.productId == productId) return e;
        var created = new DesktopSingleModel { productId = productId };
        entries.Add(created);
        return created;
    }

    /// <summary>
    /// The products a template places at <paramref name="center"/>: turned as a whole by
    /// <paramref name="templateRotation"/>, each product's own rotation composed with it (the template's applied
    /// after) and <paramref name="itemRotation"/> added per angle.
    /// </summary>
    public static List<PlacedProduct> Place(TemplateModel template, Vector3 center, Vector3 itemRotation, Vector3 templateRotation)
    {
        var turn = Engine.Scene.EulerMath.FromEulerDegrees(templateRotation);
        var result = new List<PlacedProduct>();
        foreach (var entry in template.templateSingleModels)
        {
            for (var i = 0; i < entry.positions.Count; i++)
            {
                var own = i < entry.rotations.Count ? entry.rotations[i] : Vector3.Zero;
                var composed = EulerAngles.Of(turn * Engine.Scene.EulerMath.FromEulerDegrees(own));
                result.Add(new PlacedProduct(entry.productId, center + Vector3.Transform(entry.positions[i], turn), composed + itemRotation));
            }
        }
        return result;
    }
}

/// <summary>Euler angles in degrees as the level files keep them.</summary>
public static class EulerAngles
{
    /// <summary>
    /// The same rotation with each angle in [0, 360), to a ten-thousandth of a degree: angles read back from a
    /// rotation carry float noise (255.00002) that a level file should not.
    /// </summary>
    public static Vector3 Normalise(Vector3 degrees) => new(Wrap(degrees.X), Wrap(degrees.Y), Wrap(degrees.Z));

    /// <summary>The Euler angles of a rotation, normalised.</summary>
    public static Vector3 Of(System.Numerics.Quaternion rotation) => Normalise(Engine.Scene.EulerMath.ToEulerDegrees(rotation));

    private static float Wrap(float d)
    {
        if (!float.IsFinite(d)) return 0;
        var r = (float)Math.Round(d % 360.0, 4, MidpointRounding.ToEven);
        if (r < 0) r += 360;
        return r >= 360 || r == 0 ? 0 : r;
    }
}
