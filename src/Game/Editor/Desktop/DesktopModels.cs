using Game.Editor.Templates;

namespace Game.Editor.Desktop;

/// <summary>The desktop part of a level file built from placed products, and duplicates dropped from one.</summary>
public static class DesktopModels
{
    /// <summary>One entry per product id in first-seen order; positions and rotations (in [0, 360)) in product order.</summary>
    public static DesktopModel Build(IEnumerable<PlacedProduct> products)
    {
        var model = new DesktopModel();
        foreach (var p in products)
        {
            var entry = TemplateCapture.Entry(model.desktopSingleModels, p.ProductId);
            entry.positions.Add(p.Position);
            entry.rotations.Add(EulerAngles.Normalise(p.Rotation));
        }
        return model;
    }

    public static bool IsPositionClose(Vector3 a, Vector3 b, float threshold) => Vector3.Distance(a, b) <= threshold;

    /// <summary>
    /// Within each entry, keeps a position only when no position kept before lies within the threshold; its
    /// rotation goes with it. Logs one warning listing what was dropped; returns how many were.
    /// </summary>
    public static int RemoveRepeatProducts(DesktopModel model, float threshold)
    {
        var lines = new List<string>();
        foreach (var entry in model.desktopSingleModels)
        {
            var keptPositions = new List<Vector3>();
            var keptRotations = new List<Vector3>();
            for (var i = 0; i < entry.positions.Count; i++)
            {
                var p = entry.positions[i];
                if (keptPositions.Any(k => IsPositionClose(k, p, threshold)))
                {
                    lines.Add(string.Format(CultureInfo.InvariantCulture, "Product_{0}: Position({1:F2}, {2:F2}, {3:F2})", entry.productId, p.X, p.Y, p.Z));
                    continue;
                }
                keptPositions.Add(p);
                if (i < entry.rotations.Count) keptRotations.Add(entry.rotations[i]);
            }
            entry.positions = keptPositions;
            entry.rotations = keptRotations;
        }
        if (lines.Count > 0)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "发现 {0} 个重复的模型，已去重:\n{1}", lines.Count, string.Join("\n", lines)));
        return lines.Count;
    }
}
