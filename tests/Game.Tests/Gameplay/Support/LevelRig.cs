using Engine.Hosting;
using Game.Gameplay;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Gameplay.Products;

namespace Game.Tests.Gameplay.Support;

/// <summary>A shipped level running headless on a fake clock, steered by a scripted stick.</summary>
public sealed class LevelRig : IDisposable
{
    private static readonly Lazy<string> s_ContentRoot = new(() =>
        FolderLevelContent.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the test binaries."));

    public static LevelContent Content => new FolderLevelContent(s_ContentRoot.Value);

    /// <summary>The parsed level file of a shipped level.</summary>
    public static LevelModel Load(int level)
    {
        var content = Content;
        var lists = new LevelLists();
        lists.ReadBuiltIn(LevelContent.TableGroup, content.ReadLevelRows);
        return new LevelModelLoader(lists, new LevelFileReader(LevelFixtures.Tables), content.ReadLevelFile).Load(level).Model
               ?? throw new InvalidOperationException($"Level {level} does not load.");
    }

    public HeadlessHost Host { get; } = HeadlessHost.CreateWithFakeClock();
    public ScriptedStick Stick { get; } = new();
    public LevelSession Session { get; }

    /// <summary>The eaten products the event module reported, in order.</summary>
    public List<(int TypeId, bool Target, int Remaining)> Eaten { get; } = new();
    /// <summary>The hole levels the event module reported.</summary>
    public List<int> LevelUps { get; } = new();
    public int Successes { get; private set; }

    public LevelRig(int level)
    {
        StartFramework();
        Session = LevelScene.Build(Host.Runtime, Content, level, Stick)
                  ?? throw new InvalidOperationException($"Level {level} did not build.");
        Host.RunFrames(1);
    }

    public LevelRig(LevelTables tables, LevelModel model)
    {
        StartFramework();
        Session = LevelScene.Build(Host.Runtime, tables, model, 1, Stick);
        Host.RunFrames(1);
    }

    private void StartFramework()
    {
        var root = new Engine.Scene.GameObject(Host.Runtime, "Framework");
        root.AddComponent<FrameworkRuntime.BaseComponent>();
        var events = root.AddComponent<FrameworkRuntime.EventComponent>();
        root.AddComponent<Game.Startup.GameCenter>();
        Host.RunFrames(1);
        events.Subscribe(Game.Events.ProductEatenEventArgs.EventId, (_, e) =>
        {
            var eaten = (Game.Events.ProductEatenEventArgs)e;
            Eaten.Add((eaten.TypeId, eaten.IsTarget, eaten.Count));
        });
        events.Subscribe(Game.Events.HoleLevelUpEventArgs.EventId, (_, e) => LevelUps.Add((int)((Game.Events.HoleLevelUpEventArgs)e).UserData!));
        events.Subscribe(Game.Events.LevelSuccessEventArgs.EventId, (_, _) => Successes++);
    }

    public Desktop Desktop => Session.Desktop!;
    public Game.Gameplay.Holes.Hole Hole => Session.Hole!;

    public IEnumerable<Product> Products => Desktop.Index.Values.SelectMany(l => l);

    /// <summary>Lets the bot play until the level ends or the frames run out; true when the targets were cleared.</summary>
    public bool PlayWithBot(int maxFrames)
    {
        var bot = new LevelBot(Session, Stick);
        for (var i = 0; i < maxFrames && !bot.Finished; i++)
        {
            bot.Steer(1f / 60f);
            Host.RunFrames(1);
        }
        return Session.Status == GameStatus.Completed;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Small levels made in code on the shipped tables, one case per fixture.</summary>
public static class LevelFixtures
{
    private static readonly Lazy<LevelTables> s_Tables = new(() => LevelTables.Load(LevelRig.Content)!);

    public static LevelTables Tables => s_Tables.Value;

    /// <summary>A square of ground cells (centre cell 50, 50: world (0, 0)) with the hole starting at the centre.</summary>
    public static LevelModel Square(int half, float timeLimit = 120)
    {
        var model = new LevelModel();
        for (var x = 50 - half; x <= 50 + half; x++)
        for (var y = 50 - half; y <= 50 + half; y++)
            model.terrainModel.tiles.Add(new Vector3Int(x, y, 0));
        model.levelConfigModel.timeLimit = (int)timeLimit;
        return model;
    }

    public static LevelModel Place(this LevelModel model, int productId, params System.Numerics.Vector3[] positions)
    {
        var single = new DesktopSingleModel { productId = productId };
        foreach (var p in positions)
        {
            single.positions.Add(p);
            single.rotations.Add(System.Numerics.Vector3.Zero);
        }
        model.desktopModel.desktopSingleModels.Add(single);
        return model;
    }

    public static LevelModel Target(this LevelModel model, int productId, int count)
    {
        model.levelConfigModel.targetProductModels.Add(new TargetProductModel { productId = productId, count = count });
        return model;
    }
}
