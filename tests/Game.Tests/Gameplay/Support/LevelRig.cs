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

    public HeadlessHost Host { get; } = HeadlessHost.CreateWithFakeClock();
    public ScriptedStick Stick { get; } = new();
    public LevelSession Session { get; }

    public LevelRig(int level)
    {
        Session = LevelScene.Build(Host.Runtime, Content, level, Stick, withView: false)
                  ?? throw new InvalidOperationException($"Level {level} did not build.");
        Host.RunFrames(1);
    }

    public LevelRig(LevelTables tables, LevelModel model)
    {
        Session = LevelScene.Build(Host.Runtime, tables, model, 1, Stick, withView: false);
        Host.RunFrames(1);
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
