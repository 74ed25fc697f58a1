using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Data;
using Engine.Diagnostics;
using Engine.Storage;
using Game.Editor.Files;
using Game.Editor.Generator;
using Game.Editor.Ground;
using Game.Editor.Templates;
using Game.Gameplay.Level;

namespace ContentBuilder;

/// <summary>One batch of generated levels: the generator's settings and the look of its levels' ground.</summary>
public sealed class LevelBatchTier
{
    public LevelGenerateModel settings = new();
    public int terrainId = 1;
}

/// <summary>
/// content/editor/level-batch.json: which hand-made levels templates are captured from and how, and the batches
/// of generated levels that follow the hand-made ones in the level lists.
/// </summary>
public sealed class LevelBatchFile
{
    public const string FileName = "level-batch.json";

    /// <summary>The hand-made levels the templates are captured from.</summary>
    public List<int> sourceLevels = new();
    /// <summary>Side of the square box a template is captured from, in table units.</summary>
    public float captureBox = 8;
    /// <summary>A box with fewer products is not captured.</summary>
    public int minProducts = 4;
    /// <summary>
    /// Products wider than this (the larger of the product's x and z size times its scale) are left out of the
    /// boxes, as a designer leaves them out of a selection: a target the hole of a short level cannot grow to eat
    /// would make the level unwinnable.
    /// </summary>
    public float maxFootprint = 100;
    /// <summary>The number of the first generated level; the hand-made ones come before it.</summary>
    public int firstLevel = 23;
    /// <summary>The share of its time limit the bot should need at the first and the last generated level.</summary>
    public float firstShare = 0.3f;
    public float lastShare = 0.8f;
    public List<LevelBatchTier> tiers = new();
}

/// <summary>
/// The content tools' headless level batch. It captures templates from the hand-made levels with the editor's own
/// capture and save (a box of products, relative to the box's centre, into the editor's "Template" folder under
/// content/editor), runs the level generator over them batch by batch, and adds the generated levels to the
/// content: each gets its number, a ground under its products, a few decorations and (when the bot's timings
/// are known) a time limit of which the bot needs a share rising from the first to the last generated level;
/// then every test group's level list lists them after the hand-made levels. The same content and settings give
/// the same files.
/// </summary>
public sealed class LevelBatch
{
    /// <summary>The bot's seconds per level (level,seconds), measured by the suite's bot pass, which sets the time limits.</summary>
    public const string BotSecondsFile = "bot-seconds.csv";

    private readonly string m_Content;
    private readonly Dictionary<int, float> m_Scales;
    private readonly Dictionary<int, float> m_Footprints;

    public LevelBatch(string contentRoot, IEnumerable<CompiledTable> tables)
    {
        m_Content = Path.GetFullPath(contentRoot);
        m_Scales = tables.Where(t => t.Group == 0 && t.Table == "Product").SelectMany(t => t.Rows).Select(r => r.Row)
            .OfType<DRProduct>().ToDictionary(p => p.Id, p => p.Scale);
        m_Footprints = tables.Where(t => t.Group == 0 && t.Table == "Product").SelectMany(t => t.Rows).Select(r => r.Row)
            .OfType<DRProduct>().ToDictionary(p => p.Id, p => MathF.Max(p.SizeVector.X, p.SizeVector.Z) * p.Scale);
    }

    public string EditorRoot => Path.Combine(m_Content, "editor");

    /// <summary>Runs the whole step; false with the reason logged when anything is refused (the lists are then left alone).</summary>
    public bool Run()
    {
        var batchPath = Path.Combine(EditorRoot, LevelBatchFile.FileName);
        LevelBatchFile? batch;
        try
        {
            batch = JsonSerializer.Deserialize<LevelBatchFile>(File.ReadAllText(batchPath), LevelJson.Options);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{batchPath} cannot be read: {e.Message}");
            return false;
        }
        if (batch == null || batch.tiers.Count == 0)
        {
            EngineLog.Error($"{batchPath} names no batch of levels.");
            return false;
        }
        var folders = new EditorFolders(EditorRoot);
        var captured = CaptureTemplates(batch, folders);
        EngineLog.Info($"{captured} templates captured from levels {string.Join(", ", batch.sourceLevels)} into {folders.Template}.");

        var botSeconds = ReadBotSeconds();
        var next = batch.firstLevel;
        var generated = new List<(int Number, LevelModel Level, LevelBatchTier Tier)>();
        foreach (var tier in batch.tiers)
        {
            tier.settings.startLevelId = next;
            var result = new LevelGenerator(tier.settings, folders, id => m_Scales.TryGetValue(id, out var s) ? s : null).GenerateLevels();
            if (!result.Succeeded)
            {
                EngineLog.Error($"The batch from level {next} is refused: {result.Message}");
                return false;
            }
            foreach (var file in result.Files)
            {
                var level = EditorLevelFiles.Parse(File.ReadAllText(file), file)!.Model;
                generated.Add((next++, level, tier));
            }
        }
        var last = next - 1;
        foreach (var (number, level, tier) in generated)
        {
            level.level = number;
            level.terrainModel = Ground(level, tier.terrainId, tier.settings.seed + number);
            if (botSeconds.TryGetValue(number, out var seconds))
            {
                var t = last == batch.firstLevel ? 1 : (number - batch.firstLevel) / (float)(last - batch.firstLevel);
                var share = batch.firstShare + (batch.lastShare - batch.firstShare) * t;
                level.levelConfigModel.timeLimit = Math.Max(30, (int)MathF.Ceiling(seconds / share));
            }
            AtomicFile.Unframed().Replace(Path.Combine(m_Content, "level", $"Level_{number}.json"), EditorJson.Write(level));
        }
        foreach (var list in Directory.GetFiles(Path.Combine(m_Content, "levelconfig"), "Level_Group_*.csv").Where(p => !p.EndsWith("_Cycle.csv", StringComparison.Ordinal)))
            WriteList(list, batch.firstLevel, last);
        EngineLog.Info($"Levels {batch.firstLevel} to {last} generated and listed in every test group's level list"
            + (botSeconds.Count > 0 ? $"; time limits from the bot's timings of {botSeconds.Count} levels." : "; time limits as generated."));
        return true;
    }

    /// <summary>
    /// Captures every box of the source levels that holds enough products, as a designer does with a box selection
    /// and a capture at its centre, and saves it under "L{level}-{n}". Earlier captures are removed first.
    /// </summary>
    public int CaptureTemplates(LevelBatchFile batch, EditorFolders folders)
    {
        var files = new TemplateFiles(folders.Template);
        foreach (var old in Directory.Exists(folders.Template) ? Directory.GetFiles(folders.Template, "*.json") : Array.Empty<string>()) File.Delete(old);
        var count = 0;
        foreach (var number in batch.sourceLevels)
        {
            var path = Path.Combine(m_Content, "level", $"Level_{number}.json");
            var level = EditorLevelFiles.Parse(File.ReadAllText(path), path)?.Model
                ?? throw new InvalidDataException($"{path} does not parse");
            var products = level.desktopModel.desktopSingleModels
                .SelectMany(s => s.positions.Select((p, i) => new PlacedProduct(s.productId, p, i < s.rotations.Count ? s.rotations[i] : Vector3.Zero)))
                .ToList();
            var box = batch.captureBox;
            var boxes = products.Where(p => m_Footprints.GetValueOrDefault(p.ProductId, float.MaxValue) <= batch.maxFootprint).GroupBy(p => (X: (int)MathF.Floor(p.Position.X / box), Z: (int)MathF.Floor(p.Position.Z / box)))
                .Where(g => g.Count() >= batch.minProducts)
                .OrderBy(g => g.Key.X).ThenBy(g => g.Key.Z);
            var n = 0;
            foreach (var g in boxes)
            {
                var centre = new Vector3((g.Key.X + 0.5f) * box, 0, (g.Key.Z + 0.5f) * box);
                var template = TemplateCapture.Capture(g, centre);
                if (!files.Save(string.Format(CultureInfo.InvariantCulture, "L{0}-{1}", number, ++n), template))
                    throw new IOException($"a template of level {number} cannot be saved");
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// A square of ground under every product with two cells to spare, centred on the hole's start, painted as
    /// the editor paints a rectangle; and six decorations along its edge.
    /// </summary>
    public static TerrainModel Ground(LevelModel level, int terrainId, int seed)
    {
        var reach = level.desktopModel.desktopSingleModels.SelectMany(s => s.positions)
            .Select(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z))).DefaultIfEmpty(0).Max();
        var half = Math.Clamp((int)MathF.Ceiling(reach / Game.Gameplay.Ground.TileHelper.CellSize) + 2, 5, 49);
        var grid = new TerrainGrid { TerrainId = terrainId, WaterId = terrainId };
        grid.DrawTiles(new Game.Gameplay.Vector2Int(50 - half, 50 - half), new Game.Gameplay.Vector2Int(50 + half - 1, 50 + half - 1));
        var model = grid.GetTerrainModel();
        var random = new Random(seed);
        // Two units in from the outer cells, as the hand-made levels put theirs.
        float low = -2f * half + 2, high = 2f * half - 4;
        for (var i = 0; i < 6; i++)
        {
            var along = (float)Math.Round(low + random.NextDouble() * (high - low), 2);
            var pos = (i % 4) switch
            {
                0 => new Vector2(low, along),
                1 => new Vector2(along, low),
                2 => new Vector2(high, along),
                _ => new Vector2(along, high),
            };
            model.decorations.Add(new DecorationModel { pos = pos, decoId = 1 + random.Next(8) });
        }
        return model;
    }

    private Dictionary<int, float> ReadBotSeconds()
    {
        var path = Path.Combine(EditorRoot, BotSecondsFile);
        var result = new Dictionary<int, float>();
        if (!File.Exists(path)) return result;
        foreach (var line in File.ReadAllLines(path).Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length >= 2 && int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
                && float.TryParse(cells[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
                result[level] = seconds;
        }
        return result;
    }

    /// <summary>Keeps the list's rows before the first generated level and lists the generated ones after them.</summary>
    private static void WriteList(string path, int first, int last)
    {
        var kept = File.ReadAllLines(path).TakeWhile(line =>
        {
            var id = line.Split(',')[0];
            return !int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < first;
        }).ToList();
        var text = new StringBuilder();
        foreach (var line in kept) text.Append(line).Append('\n');
        // Every fifth level is a hard one, as in the hand-made part of the list.
        for (var n = first; n <= last; n++) text.Append(CultureInfo.InvariantCulture, $"{n},Level_{n},{(n % 5 == 0 ? 2 : 1)}\n");
        AtomicFile.Unframed().Replace(path, Encoding.UTF8.GetBytes(text.ToString()));
    }
}
