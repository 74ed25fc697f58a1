using Game.Gameplay.Ground;
using Game.Gameplay.Holes;
using Engine.Hosting;
using Game.Gameplay;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Gameplay.Products;
using Game.Events;
using Game.Startup;
using TestSupport;

namespace Game.Tests.Gameplay.Support;

/// <summary>A level running headless on the framework's modules and a fake clock, steered by a scripted stick.</summary>
public sealed class LevelRig : IDisposable
{
    private readonly Engine.Platform.FakePlatform m_Platform;
    private readonly bool m_OwnsPlatform = true;

    public HeadlessHost Host { get; } = HeadlessHost.CreateWithFakeClock();
    public ScriptedStick Stick { get; } = new();
    public LevelSession Session { get; }

    /// <summary>The eaten products the event module reported, in order.</summary>
    public List<(int TypeId, bool Target, int Remaining)> Eaten { get; } = new();
    /// <summary>The hole levels the event module reported.</summary>
    public List<int> LevelUps { get; } = new();
    /// <summary>The sound assets the sound module started, in order.</summary>
    public List<string> Sounds { get; } = new();

    /// <summary>A shipped level of a test group, loaded the way the game loads it.</summary>
    public LevelRig(int level, int userGroup = 0)
    {
        m_Platform = StartFramework(userGroup);
        Session = LevelScene.Build(Host.Runtime, level, Stick)
                  ?? throw new InvalidOperationException($"Level {level} did not build.");
        Host.RunFrames(1);
    }

    /// <param name="platform">The persistent folder of an earlier rig (the program started again); the caller keeps it.</param>
    public LevelRig(LevelModel model, bool withPlayer = false, Engine.Platform.FakePlatform? platform = null, LevelType levelType = LevelType.Normal)
    {
        m_OwnsPlatform = platform == null;
        m_Platform = StartFramework(0, withPlayer, platform);
        Session = LevelScene.Build(Host.Runtime, model, 1, Stick, withView: true, levelType)
                  ?? throw new InvalidOperationException("The level did not build.");
        Host.RunFrames(1);
    }

    private Engine.Platform.FakePlatform StartFramework(int userGroup, bool withPlayer = false, Engine.Platform.FakePlatform? platform = null)
    {
        platform = LevelFramework.Start(Host.Runtime, Host.RunFrames, userGroup, withPlayer, platform);
        var events = GameCenter.Event!;
        events.Subscribe(ProductEatenEventArgs.EventId, (_, e) =>
        {
            var eaten = (ProductEatenEventArgs)e;
            Eaten.Add((eaten.TypeId, eaten.IsTarget, eaten.Count));
        });
        events.Subscribe(HoleLevelUpEventArgs.EventId, (_, e) => LevelUps.Add((int)((HoleLevelUpEventArgs)e).UserData!));
        events.Subscribe(FrameworkRuntime.PlaySoundSuccessEventArgs.EventId,
            (_, e) => Sounds.Add(Path.GetFileNameWithoutExtension(((FrameworkRuntime.PlaySoundSuccessEventArgs)e).SoundAssetName)));
        return platform;
    }

    /// <summary>A shipped level list, read from the content folder; null when there is no such list.</summary>
    public static IReadOnlyList<LevelBaseConfigModel>? ContentList(string name)
    {
        var path = Path.Combine(Repository.Content, "levelconfig", name);
        return File.Exists(path) ? LevelListCsv.Parse(File.ReadAllText(path), name) : null;
    }

    /// <summary>The parsed level file of a shipped level, read from the content folder.</summary>
    public static LevelModel Load(int level)
    {
        var folder = Repository.Content;
        var lists = new LevelLists();
        lists.ReadBuiltIn(0, ContentList);
        var name = lists.GetLevelFileName(level) ?? throw new InvalidOperationException($"Level {level} has no file.");
        return new LevelFileReader().Read(File.ReadAllText(Path.Combine(folder, "level", name)), name).Model
               ?? throw new InvalidOperationException($"Level {level} does not load.");
    }

    public Desktop Desktop => Session.Desktop!;
    public Game.Gameplay.Holes.Hole Hole => Session.Hole!;

    public IEnumerable<Product> Products => Desktop.Index.Values.SelectMany(l => l);

    /// <summary>The product table of the running level.</summary>
    public static global::Data.DataProduct ProductTable => GameCenter.Data!.GetData<global::Data.DataProduct>();

    /// <summary>The hole table of the running level.</summary>
    public static HoleLevelTable HoleLevels => HoleLevelTable.From(GameCenter.Data!.GetData<global::Data.DataHole>())!;

    /// <summary>Lets the bot play until the level ends or the frames run out; true when the targets were cleared.</summary>
    public bool PlayWithBot(int maxFrames)
    {
        var bot = new LevelBot(Session, Stick);
        for (var i = 0; i < maxFrames && !bot.Finished; i++)
        {
            bot.Steer(1f / 60f);
            Host.RunFrames(1);
        }
        return Session.Status is GameStatus.Completing or GameStatus.Completed;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (m_OwnsPlatform) m_Platform.Dispose();
    }
}

/// <summary>Small levels made in code on the shipped tables, one case per fixture.</summary>
public static class LevelFixtures
{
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
