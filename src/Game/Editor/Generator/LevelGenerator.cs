using Engine.Storage;
using Game.Editor.Files;
using Game.Editor.Templates;
using ToolPackage.Utility;

namespace Game.Editor.Generator;

/// <summary>What a batch did: the level files written, or why nothing was written.</summary>
public sealed record LevelBatchResult(bool Succeeded, string Message, IReadOnlyList<string> Files)
{
    public static LevelBatchResult Refused(string message) => new(false, message, Array.Empty<string>());
}

/// <summary>
/// Composes whole levels from the template files of the editor's "Template" folder: per level it draws how many
/// templates the level holds, splits them over the size classes, makes a few products that several templates share
/// the targets, fills the classes with random templates, lays them out around the hole's start and merges them into
/// one desktop with a time limit. Every draw comes from one random source seeded by the batch's settings, so the
/// same templates, settings and seed give the same files. Settings the batch cannot meet are refused before any file
/// is written; the batch is composed whole before it is written, so a level that cannot be made leaves no files.
/// </summary>
public sealed class LevelGenerator
{
    /// <summary>The base radius of the layout's central keep-out disc.</summary>
    public const float LayoutBaseRadius = 5;
    public const int LayoutMaxIterations = 10000;
    /// <summary>Tries of the repeat-group search of one level before the batch gives up.</summary>
    public const int MaxRepeatGroupTries = 1000;
    /// <summary>Rejected groups in a row after which the repeat-group search drops its groups and starts over.</summary>
    public const int RestartAfterRejections = 50;

    private readonly LevelGenerateModel _model;
    private readonly Func<int, float?> m_ProductScale;
    private readonly List<string> _templateFiles;
    private readonly Dictionary<TemplateScaleType, int> _scaleCountDic = new();
    private Dictionary<string, TemplateModel> m_Read = new(StringComparer.Ordinal);
    private Random m_Random = new(0);

    /// <param name="productScale">The product table's <c>Scale</c> of a product id; null for an id without a row.</param>
    public LevelGenerator(LevelGenerateModel model, EditorFolders folders, Func<int, float?> productScale)
    {
        _model = model;
        m_ProductScale = productScale;
        TemplateLoadPath = folders.Template;
        LevelSavePath = folders.AutoLevel;
        _templateFiles = GetTemplateFiles();
    }

    public string TemplateLoadPath { get; }
    public string LevelSavePath { get; }
    public IReadOnlyList<string> TemplateFilePaths => _templateFiles;
    public IReadOnlyDictionary<TemplateScaleType, int> ScaleQuotas => _scaleCountDic;

    /// <summary>The file of a level of the batch.</summary>
    public string LevelPath(int levelId) => Path.Combine(LevelSavePath, string.Format(CultureInfo.InvariantCulture, "level_{0}.json", levelId));

    /// <summary>
    /// Writes <c>levelCount</c> level files "level_{startLevelId + i}.json" into the AutoLevel folder, replacing
    /// files of those names; refused, with nothing written, when the settings or templates cannot make the batch.
    /// </summary>
    public LevelBatchResult GenerateLevels()
    {
        var refusal = Check();
        if (refusal != null) return Fail(refusal);
        m_Random = new Random(_model.seed);
        var levels = new List<(string Path, byte[] Bytes)>();
        try
        {
            for (var i = 0; i < _model.levelCount; i++)
                levels.Add((LevelPath(_model.startLevelId + i), EditorJson.Write(GenerateLevel())));
        }
        catch (LevelGeneratorException e)
        {
            return Fail(e.Message);
        }
        var written = new List<string>();
        try
        {
            EditorFolders.Ensure(LevelSavePath);
            foreach (var (path, bytes) in levels)
            {
                AtomicFile.Unframed().Replace(path, bytes);
                written.Add(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"The level files cannot be written into {LevelSavePath}: {e.Message}");
        }
        var message = $"{written.Count} levels generated into {LevelSavePath} (seed {_model.seed}).";
        Log.Info(message);
        return new LevelBatchResult(true, message, written);
    }

    private static LevelBatchResult Fail(string message)
    {
        Log.Error("生成关卡失败: " + message);
        return LevelBatchResult.Refused(message);
    }

    /// <summary>Why the batch cannot be made with these settings and templates, or null when it can.</summary>
    public string? Check()
    {
        var m = _model;
        if (m.levelCount < 1) return $"the level count is {m.levelCount}; a batch makes at least one level";
        if (m.countRanges == null || m.countRanges.Count == 0) return "the template counts (数量区间) are empty";
        if (m.rangeWeights == null || m.rangeWeights.Count != m.countRanges.Count)
            return $"there are {m.countRanges.Count} template counts but {m.rangeWeights?.Count ?? 0} weights (区间权重); give one weight per count";
        if (m.countRanges.Any(c => c < 1)) return "every template count must be 1 or more";
        if (m.rangeWeights.Any(w => !float.IsFinite(w) || w < 0)) return "the weights (区间权重) must be 0 or more";
        if (m.rangeWeights.Sum() <= 0) return "the weights (区间权重) sum to 0, so no template count can be drawn";
        if (m.rangeScale == null || m.rangeScale.Count != 3) return $"the size shares (物品大小权重) need 3 numbers (Small;Medium;Large), not {m.rangeScale?.Count ?? 0}";
        if (m.rangeScale.Any(s => !float.IsFinite(s) || s < 0) || m.rangeScale.Sum() <= 0) return "the size shares (物品大小权重) must be 0 or more and not all 0";
        if (!float.IsFinite(m.minSpacing) || m.minSpacing < 0) return "the smallest spacing (最小间距) must be 0 or more";
        if (m.repeatProductCount < 0) return "the repeat product count (重复物品数量) must be 0 or more";
        if (m.repeatMinCount < 1 || m.repeatMaxCount < m.repeatMinCount)
            return $"the repeat group sizes must satisfy 1 <= min ({m.repeatMinCount}) <= max ({m.repeatMaxCount})";
        if (m.perTemplateSeconds < 1) return "the seconds per template must be 1 or more";
        if (_templateFiles.Count == 0) return $"the template folder {TemplateLoadPath} holds no template file (*.json)";

        m_Read = new Dictionary<string, TemplateModel>(StringComparer.Ordinal);
        foreach (var path in _templateFiles)
        {
            var model = TemplateFiles.Read(path);
            if (model == null) return $"the template file {Path.GetFileName(path)} cannot be read";
            foreach (var entry in model.templateSingleModels)
                if (m_ProductScale(entry.productId) == null)
                    return $"the template file {Path.GetFileName(path)} holds product {entry.productId}, which the product table does not have";
            m_Read[path] = model;
        }
        var files = GetProductTemplatesDic();
        var shared = files.Count(kv => kv.Value.Count >= m.repeatMinCount);
        if (shared < m.repeatProductCount)
            return $"only {shared} products appear in {m.repeatMinCount} or more template entries, fewer than the {m.repeatProductCount} repeat groups (重复物品数量)";
        var byClass = GetScaleTemplatesDic();
        for (var i = 0; i < m.countRanges.Count; i++)
        {
            if (m.rangeWeights[i] <= 0) continue;
            var n = m.countRanges[i];
            if (m.repeatProductCount * m.repeatMinCount > n)
                return $"{m.repeatProductCount} repeat groups of {m.repeatMinCount} or more templates do not fit a level of {n} templates";
            GetTemplateScaleCount(n);
            foreach (var (type, quota) in _scaleCountDic)
                if (quota > 0 && !byClass.ContainsKey(type))
                    return $"a level of {n} templates needs {quota} {type} templates, but no template file is {type} (largest product Scale {ScaleRule(type)})";
        }
        return null;
    }

    private static string ScaleRule(TemplateScaleType type) => type switch
    {
        TemplateScaleType.Small => "below 0.3",
        TemplateScaleType.Medium => "0.3 to 0.6",
        _ => "above 0.6",
    };

    /// <summary>One new level; its number, terrain and hole start keep their defaults (0, none, the origin).</summary>
    public LevelModel GenerateLevel()
    {
        var n = GetRandomCount();
        GetTemplateScaleCount(n);
        var targets = new List<int>();
        var templates = GetRandomTemplates(n, targets);
        var level = new LevelModel { desktopModel = new DesktopModel() };
        LevelGeneratorHelper.ArrangeCircles(templates, _model.minSpacing, LayoutBaseRadius, LayoutMaxIterations);
        SetLevelModel(level, templates, targets);
        return level;
    }

    /// <summary>Every "*.json" file of the template folder, in ordinal name order so a batch does not depend on the file system.</summary>
    public List<string> GetTemplateFiles()
    {
        if (!Directory.Exists(TemplateLoadPath)) return new List<string>();
        var paths = Directory.GetFiles(TemplateLoadPath, "*.json", SearchOption.TopDirectoryOnly);
        Array.Sort(paths, StringComparer.Ordinal);
        return paths.ToList();
    }

    /// <summary>A template count drawn by the weights.</summary>
    public int GetRandomCount()
    {
        var r = RandomUtils.RangeInclusive(0, _model.rangeWeights.Sum(), m_Random);
        var sum = 0f;
        for (var i = 0; i < _model.rangeWeights.Count; i++)
        {
            sum += _model.rangeWeights[i];
            if (r <= sum) return _model.countRanges[i];
        }
        return _model.countRanges[^1];
    }

    /// <summary>The size-class quotas of an n-template level: Small and Large rounded down, Medium takes the rest.</summary>
    public void GetTemplateScaleCount(int count)
    {
        _scaleCountDic.Clear();
        if (_model.rangeScale.Count != 3) return;
        var s = _model.rangeScale[0] + _model.rangeScale[1] + _model.rangeScale[2];
        var small = (int)MathF.Floor(_model.rangeScale[0] * count / s);
        var large = (int)MathF.Floor(_model.rangeScale[2] * count / s);
        _scaleCountDic[TemplateScaleType.Small] = small;
        _scaleCountDic[TemplateScaleType.Medium] = count - small - large;
        _scaleCountDic[TemplateScaleType.Large] = large;
    }

    /// <summary>The level's templates: the repeat groups, then random templates up to each class's quota, smallest radius first.</summary>
    public List<TemplateModel> GetRandomTemplates(int count, List<int> targets)
    {
        var result = new List<TemplateModel>();
        if (_templateFiles.Count == 0) return result;
        var counts = GetScaleCountDic();
        var productFiles = GetProductTemplatesDic();
        var classFiles = GetScaleTemplatesDic();
        var appended = GetRepeatProductTemplates(productFiles, counts, result, targets);
        if (appended < count)
        {
            foreach (var type in new[] { TemplateScaleType.Small, TemplateScaleType.Medium, TemplateScaleType.Large })
            {
                var quota = _scaleCountDic.GetValueOrDefault(type);
                if (counts[type] >= quota) continue;
                if (!classFiles.TryGetValue(type, out var files))
                    throw new LevelGeneratorException($"no {type} template file can fill the level's {quota} {type} places");
                for (var i = counts[type]; i < quota; i++) result.Add(ReadTemplate(files[m_Random.Next(0, files.Count)]));
            }
        }
        foreach (var t in result) CalculateTemplateRadius(t);
        // A stable sort, so equal radii keep their order and a batch repeats exactly.
        return result.OrderBy(t => t.radius).ToList();
    }

    public static Dictionary<TemplateScaleType, int> GetScaleCountDic() => new()
    {
        [TemplateScaleType.Small] = 0, [TemplateScaleType.Medium] = 0, [TemplateScaleType.Large] = 0,
    };

    /// <summary>Each product id (in the order first met) with the files holding it, a file once per entry of the id.</summary>
    public Dictionary<int, List<string>> GetProductTemplatesDic()
    {
        var result = new Dictionary<int, List<string>>();
        foreach (var path in _templateFiles)
            foreach (var entry in ReadTemplate(path).templateSingleModels)
            {
                if (!result.TryGetValue(entry.productId, out var list)) result[entry.productId] = list = new List<string>();
                list.Add(path);
            }
        return result;
    }

    /// <summary>The files of each size class; a class without files has no list.</summary>
    public Dictionary<TemplateScaleType, List<string>> GetScaleTemplatesDic()
    {
        var result = new Dictionary<TemplateScaleType, List<string>>();
        foreach (var path in _templateFiles)
        {
            var type = ScaleTypeOf(CalculateTemplateScale(ReadTemplate(path)));
            if (!result.TryGetValue(type, out var list)) result[type] = list = new List<string>();
            list.Add(path);
        }
        return result;
    }

    /// <summary>
    /// Appends repeat groups (k templates holding one product, drawn with repetition among its files) until there are
    /// <c>repeatProductCount</c>, each within the quotas and with a product not yet a target; the product becomes a
    /// target. Returns the templates appended. Groups accepted early can leave no room for the rest (a group of 5
    /// in a level of 6 leaves none for a second of 3), so after <see cref="RestartAfterRejections"/> rejections in a
    /// row the search drops its groups and starts over; it gives up after <see cref="MaxRepeatGroupTries"/> tries.
    /// </summary>
    public int GetRepeatProductTemplates(Dictionary<int, List<string>> productFiles, Dictionary<TemplateScaleType, int> counts,
        List<TemplateModel> result, List<int> targets)
    {
        var ids = productFiles.Keys.ToArray();
        var accepted = new List<(int Id, List<TemplateModel> Templates, Dictionary<TemplateScaleType, int> Counts)>();
        var sofar = new Dictionary<TemplateScaleType, int>(counts);
        var tries = 0;
        var rejected = 0;
        while (accepted.Count < _model.repeatProductCount)
        {
            if (++tries > MaxRepeatGroupTries || ids.Length == 0)
                throw new LevelGeneratorException($"cannot form {_model.repeatProductCount} repeat groups of {_model.repeatMinCount} to {_model.repeatMaxCount} templates "
                    + $"within the size quotas ({string.Join(", ", _scaleCountDic.Select(kv => $"{kv.Key} {kv.Value}"))}) after {MaxRepeatGroupTries} tries");
            if (rejected >= RestartAfterRejections)
            {
                accepted.Clear();
                sofar = new Dictionary<TemplateScaleType, int>(counts);
                rejected = 0;
            }
            var k = GetRandomRepeatCount();
            var id = ids[m_Random.Next(0, ids.Length)];
            var files = productFiles[id];
            if (files.Count < k || accepted.Any(g => g.Id == id) || targets.Contains(id))
            {
                rejected++;
                continue;
            }
            var group = new List<TemplateModel>();
            var groupCounts = GetScaleCountDic();
            for (var i = 0; i < k; i++)
            {
                var template = ReadTemplate(files[m_Random.Next(0, files.Count)]);
                AddScaleCount(groupCounts, ScaleTypeOf(CalculateTemplateScale(template)));
                group.Add(template);
            }
            if (!CheckScaleCount(sofar, groupCounts))
            {
                rejected++;
                continue;
            }
            MergeScaleCount(sofar, groupCounts);
            accepted.Add((id, group, groupCounts));
            rejected = 0;
        }
        var appended = 0;
        foreach (var (id, group, groupCounts) in accepted)
        {
            MergeScaleCount(counts, groupCounts);
            result.AddRange(group);
            targets.Add(id);
            appended += group.Count;
        }
        return appended;
    }

    public int GetRandomRepeatCount() => m_Random.Next(_model.repeatMinCount, _model.repeatMaxCount + 1);

    /// <summary>Not used by the batch; kept for designers who space templates by a random gap.</summary>
    public float GetRandomSpacing() => RandomUtils.RangeInclusive(_model.minSpacing, _model.maxSpacing, m_Random);

    /// <summary>Not used by the batch.</summary>
    public float GetRandomHoleDistance() => RandomUtils.RangeInclusive(_model.minHoleDistance, 20, m_Random);

    /// <summary>The template's largest product <c>Scale</c> (0 without entries), stored in its <c>scale</c>.</summary>
    public float CalculateTemplateScale(TemplateModel template)
    {
        var scale = 0f;
        foreach (var entry in template.templateSingleModels) scale = MathF.Max(scale, m_ProductScale(entry.productId) ?? 0);
        template.scale = scale;
        return scale;
    }

    public static TemplateScaleType ScaleTypeOf(float scale) => scale < 0.3f ? TemplateScaleType.Small
        : scale <= 0.6f ? TemplateScaleType.Medium : TemplateScaleType.Large;

    public static void AddScaleCount(Dictionary<TemplateScaleType, int> counts, TemplateScaleType type) => counts[type] = counts.GetValueOrDefault(type) + 1;

    /// <summary>Whether the group fits: in every class the counts so far plus the group's stay within the quota.</summary>
    public bool CheckScaleCount(Dictionary<TemplateScaleType, int> counts, Dictionary<TemplateScaleType, int> group)
        => group.All(kv => counts.GetValueOrDefault(kv.Key) + kv.Value <= _scaleCountDic.GetValueOrDefault(kv.Key));

    public static void MergeScaleCount(Dictionary<TemplateScaleType, int> counts, Dictionary<TemplateScaleType, int> group)
    {
        foreach (var (type, n) in group) counts[type] = counts.GetValueOrDefault(type) + n;
    }

    /// <summary>The mean x and z of all the template's positions, with y 0.</summary>
    public static Vector3 CalculateTemplateCenter(TemplateModel template)
    {
        var sum = Vector2.Zero;
        var n = 0;
        foreach (var p in template.templateSingleModels.SelectMany(e => e.positions))
        {
            sum += new Vector2(p.X, p.Z);
            n++;
        }
        return n == 0 ? Vector3.Zero : new Vector3(sum.X / n, 0, sum.Y / n);
    }

    public static void UpdateTemplatePosition(TemplateModel template, Vector3 center)
    {
        foreach (var entry in template.templateSingleModels)
            for (var i = 0; i < entry.positions.Count; i++) entry.positions[i] -= center;
    }

    /// <summary>Re-centres the template on its mean x and z; its radius is the farthest position's distance plus 2 (0 when empty).</summary>
    public static void CalculateTemplateRadius(TemplateModel template)
    {
        UpdateTemplatePosition(template, CalculateTemplateCenter(template));
        var positions = template.templateSingleModels.SelectMany(e => e.positions).ToList();
        template.radius = positions.Count == 0 ? 0 : positions.Max(p => p.Length()) + 2;
    }

    /// <summary>Merges the laid-out templates into the level's desktop, makes the targets and draws the time limit.</summary>
    public void SetLevelModel(LevelModel level, List<TemplateModel> templates, List<int> targets)
    {
        var singles = level.desktopModel.desktopSingleModels;
        var config = level.levelConfigModel;
        foreach (var template in templates)
        {
            config.templateModels.Add(new LevelTemplateModel(template));
            foreach (var entry in template.templateSingleModels)
            {
                var single = TemplateCapture.Entry(singles, entry.productId);
                for (var i = 0; i < entry.positions.Count; i++)
                {
                    single.positions.Add(entry.positions[i] + template.center);
                    single.rotations.Add(i < entry.rotations.Count ? entry.rotations[i] : Vector3.Zero);
                }
            }
        }
        foreach (var single in singles)
            if (targets.Contains(single.productId))
                config.targetProductModels.Add(new TargetProductModel { productId = single.productId, count = single.positions.Count });
        var r = RandomUtils.RangeInclusive(0.85f, 1.2f, m_Random);
        config.timeLimit = (int)MathF.Floor(r * (_model.perTemplateSeconds * templates.Count));
    }

    /// <summary>A fresh copy of a template file as it was read, so no use changes another.</summary>
    private TemplateModel ReadTemplate(string path)
    {
        if (!m_Read.TryGetValue(path, out var model))
        {
            model = TemplateFiles.Read(path) ?? throw new LevelGeneratorException($"the template file {Path.GetFileName(path)} cannot be read");
            m_Read[path] = model;
        }
        return new TemplateModel
        {
            templateName = model.templateName,
            radius = model.radius,
            center = model.center,
            scale = model.scale,
            templateSingleModels = model.templateSingleModels.Select(e => new DesktopSingleModel
            {
                productId = e.productId, positions = new List<Vector3>(e.positions), rotations = new List<Vector3>(e.rotations),
            }).ToList(),
        };
    }
}

/// <summary>A level of a batch cannot be made; the batch writes nothing.</summary>
public sealed class LevelGeneratorException(string message) : Exception(message);
