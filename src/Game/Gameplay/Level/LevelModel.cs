using System.Text.Json.Serialization;

namespace Game.Gameplay.Level;

// The level file format. Field names are the JSON member names, in the order writers put them;
// a member absent from a file keeps the value the constructor gives here.

/// <summary>The root of a level file: one level, completely.</summary>
public sealed class LevelModel
{
    /// <summary>The number the file was authored under; play does not read it.</summary>
    public int level;
    public TerrainModel terrainModel = new();
    public DesktopModel desktopModel = new();
    public GenerateModel bombModel = new();
    public GenerateModel coinModel = new();
    public GenerateModel progressBarModel = new();
    public LevelConfigModel levelConfigModel = new();
}

/// <summary>The shape of a ground cell; edges and corners are numbered as on a keypad, the U corners add 10.</summary>
public enum TileType
{
    None = -1,
    Middle = 0,
    LeftDownN = 1,
    Down = 2,
    RightDownN = 3,
    Left = 4,
    Right = 6,
    LeftUpN = 7,
    Up = 8,
    RightUpN = 9,
    LeftDownU = 11,
    RightDownU = 13,
    LeftUpU = 17,
    RightUpU = 19,
}

public sealed class TerrainModel
{
    public int terrainId = 1;
    public int waterId = 1;
    /// <summary>One per present cell: x column, y row (0..99), z the <see cref="TileType"/> value.</summary>
    public List<Vector3Int> tiles = new();
    public List<DecorationModel> decorations = new();
    public List<RagModel> rags = new();
}

public sealed class DecorationModel
{
    /// <summary>Local ground position: the decoration stands at (pos.x, 0, pos.y).</summary>
    public Vector2 pos;
    public int decoId;
}

public sealed class RagModel
{
    public int ragId;
    public int typeId;
    public Vector2Int index;
}

public sealed class DesktopModel
{
    public List<DesktopSingleModel> desktopSingleModels = new();
}

/// <summary>Every placed instance of one product: position i and rotation i (Euler degrees) describe instance i.</summary>
public sealed class DesktopSingleModel
{
    public int productId;
    public List<Vector3> positions = new();
    public List<Vector3> rotations = new();
}

public sealed class LevelConfigModel
{
    public List<TargetProductModel> targetProductModels = new();
    /// <summary>Kept for the editor and the generator; play ignores it.</summary>
    public List<LevelTemplateModel> templateModels = new();
    /// <summary>The countdown in whole seconds before boosters and tools add time.</summary>
    public int timeLimit;
    public Vector3 startPos;
}

/// <summary>A target of the level; a count above 0 makes the product a target. Compares by product id.</summary>
public sealed class TargetProductModel : IComparable<TargetProductModel>
{
    public int productId;
    public int count;

    public int CompareTo(TargetProductModel? other) => other is null ? 1 : productId.CompareTo(other.productId);
}

public enum GenerateType
{
    Bomb = 0,
    Coin = 1,
    ProgressBarCollection = 2,
}

/// <summary>Settings from which one kind of random special product is scattered when the level starts.</summary>
public sealed class GenerateModel
{
    public List<float> radiationRanges = new();
    public List<float> distributionWeights = new();
    public float nearItemRatio;
    public int bombsNearTargetCount;
    public int bombsOnTargetCount;
    public List<float> bombSizes = new();
    public List<float> sizeWeights = new();
    public int totalBombCount;
    public int nearTargetMinDistance;
    public int nearTargetMaxDistance;

    /// <summary>Empty lists and zero values: no items of this kind.</summary>
    [JsonConstructor]
    public GenerateModel() { }

    /// <summary>The defaults new levels start with; a kind outside the known ones leaves the model empty.</summary>
    public GenerateModel(GenerateType type)
    {
        switch (type)
        {
            case GenerateType.Bomb:
                Set(new float[] { 5, 15, 40, 70 }, new float[] { 1, 2, 2, 2 }, 0.7f, 2, 0,
                    new[] { 0.3f, 0.45f, 0.6f }, new float[] { 1, 1, 1 }, 5, 3, 5);
                break;
            case GenerateType.Coin:
                Set(new float[] { 5, 15, 40, 70 }, new float[] { 1, 2, 2, 2 }, 0.7f, 3, 3,
                    new[] { 0.2f, 0.25f, 0.3f, 0.35f, 0.4f }, new float[] { 1, 1, 1, 1, 1 }, 10, 1, 3);
                break;
            case GenerateType.ProgressBarCollection:
                Set(new float[] { 10, 45, 100 }, new float[] { 1, 2, 2 }, 0.7f, 1, 1,
                    new[] { 0.3f, 0.45f, 0.6f }, new float[] { 1, 1, 1 }, 5, 3, 5);
                break;
        }
    }

    private void Set(float[] ranges, float[] weights, float nearRatio, int nearTarget, int onTarget,
        float[] sizes, float[] sizeWeightValues, int total, int minDistance, int maxDistance)
    {
        radiationRanges = new List<float>(ranges);
        distributionWeights = new List<float>(weights);
        nearItemRatio = nearRatio;
        bombsNearTargetCount = nearTarget;
        bombsOnTargetCount = onTarget;
        bombSizes = new List<float>(sizes);
        sizeWeights = new List<float>(sizeWeightValues);
        totalBombCount = total;
        nearTargetMinDistance = minDistance;
        nearTargetMaxDistance = maxDistance;
    }
}

/// <summary>A template a level was built from and where its centre was placed.</summary>
public sealed class LevelTemplateModel
{
    public string templateName = "";
    public Vector3 center;

    [JsonConstructor]
    public LevelTemplateModel() { }

    public LevelTemplateModel(TemplateModel template)
    {
        templateName = template.templateName;
        center = template.center;
    }

    public LevelTemplateModel(TemplateModel template, Vector3 position)
    {
        templateName = template.templateName;
        center = position;
    }
}

/// <summary>The root of a template file of the level editor and generator.</summary>
public sealed class TemplateModel
{
    public string templateName = "";
    public List<DesktopSingleModel> templateSingleModels = new();
    /// <summary>The largest distance of a product from the centre, plus 2.</summary>
    public float radius;
    public Vector3 center;
    /// <summary>The largest product scale among the template's products.</summary>
    public float scale;
}

/// <summary>The root of a decoration template file.</summary>
public sealed class DecorationTemplateModel
{
    public string templateName = "";
    public List<DecorationModel> templateDecorationModels = new();
}

/// <summary>Size classes of templates in the level generator.</summary>
public enum TemplateScaleType
{
    Small = 0,
    Medium = 1,
    Large = 2,
}
