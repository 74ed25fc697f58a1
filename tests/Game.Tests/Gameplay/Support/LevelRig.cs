using System.Numerics;
using Engine.Hosting;
using Game.Gameplay;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Gameplay.Products;

namespace Game.Tests.Gameplay.Support;

/// <summary>A scripted stick: whatever direction the test sets.</summary>
public sealed class ScriptedStick : IMoveInput
{
    public Vector3 Direction { get; set; }
    public Vector3 RawInput { get; set; }

    public void Steer(Vector3 towards)
    {
        var flat = towards with { Y = 0 };
        var length = flat.Length();
        Direction = length > 1e-4f ? flat / length : Vector3.Zero;
        RawInput = Direction * 2f;
    }
}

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

    public void Dispose() => Host.Dispose();
}
