using Game.Gameplay.Holes;
using Game.Gameplay.Products;

namespace Game.Gameplay.Tools;

/// <summary>
/// What the Compass points at: every product still on the desktop of every target that has some left, in
/// target-list order and, within a target, in the desktop's order. The display makes one pointer per entry when
/// the tool starts and drops a pointer when its product is swallowed.
/// </summary>
public static class CompassTargets
{
    public static List<(Product Product, int ProductId)> Select(HoleData? holeData, Desktop? desktop)
    {
        var result = new List<(Product, int)>();
        if (holeData == null || desktop == null) return result;
        foreach (var id in holeData.GetTargetIdList())
        {
            if (holeData.GetRemainNum(id) <= 0) continue;
            foreach (var product in desktop.GetProducts(id))
                if (!product.IsEaten) result.Add((product, id));
        }
        return result;
    }
}
