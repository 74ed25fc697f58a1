using System.Globalization;
using Engine.Tweening;
using Game.Gameplay;
using Game.Gameplay.Input;
using Game.Gameplay.Level;

namespace Game.Desktop;

/// <summary>
/// The keys a scripted run (a window test driving the game with injected input) reads the game's state by, so
/// that it waits on what the game reports instead of on the wall clock:
/// F12 writes the frame on screen as shot-N.png once the screen has settled; F11 logs "Screen settled at frame N."
/// once it has; F10 logs a probe line at once: the frame, the level's status, the hole and the product the level
/// bot would go for next, or, with no level running, what the scene's <see cref="IScriptedRunProbe"/> reports (a
/// demo of the showcase tool). Each shot is preceded by the probe of the frame it shows, so a test reads the
/// picture beside the state it pictures. The screen has settled when no UI form is loading, no loading curtain is
/// up and no tween of a fixed length plays,
/// or after <see cref="SettleLimitFrames"/> frames, which the line then says. A test tool.
/// </summary>
public sealed class ScriptedRunKeys(IHost host, string folder)
{
    /// <summary>Frames a settle waits at most, so that a screen that never rests still answers.</summary>
    public const int SettleLimitFrames = 900;

    private int m_Shots;
    private int m_ShotsAsked;
    private int m_SettlesAsked;
    private int m_WaitingSince = -1;
    private LevelSession? m_BotSession;
    private LevelBot? m_Bot;

    public void AfterFrame()
    {
        var runtime = host.Runtime;
        var pressed = runtime.Input.KeysPressed;
        if (pressed.Contains(Engine.Input.Key.F12)) m_ShotsAsked++;
        if (pressed.Contains(Engine.Input.Key.F11)) m_SettlesAsked++;
        SteerBot();
        if (pressed.Contains(Engine.Input.Key.F10)) Probe();
        if (m_ShotsAsked == 0 && m_SettlesAsked == 0) return;

        var frame = runtime.Time.FrameCount;
        if (m_WaitingSince < 0) m_WaitingSince = frame;
        var settled = Settled();
        var waited = frame - m_WaitingSince;
        if (!settled && waited < SettleLimitFrames) return;
        var note = settled ? "" : $" (still moving after {waited} frames: {Moving()})";
        for (; m_SettlesAsked > 0; m_SettlesAsked--) EngineLog.Info($"Screen settled at frame {frame}{note}.");
        for (; m_ShotsAsked > 0; m_ShotsAsked--)
        {
            m_Shots++;
            Probe();
            host.SaveScreenshot(Path.Combine(folder, $"shot-{m_Shots}.png"));
        }
        m_WaitingSince = -1;
    }

    private bool Settled()
    {
        if (GameCenter.UI is { } ui && (ui.IsLoadingAnyUIForm || Game.UI.UIExtension.HasUIForm(ui, Game.UI.EnumUIForm.LoadingView))) return false;
        var tweens = host.Runtime.Services.TryGet<TweenManager>();
        return tweens == null || !tweens.Active.Any(IsMoving);
    }

    private static bool IsMoving(Tween t) => t is { IsKilled: false, IsPlaying: true, IsComplete: false } && t.Loops >= 0;

    // What keeps a settle waiting: a loading form or curtain, else the first few tweens still playing, each by the
    // object it moves, its time played and its length, so the line says which screen never rests.
    private string Moving()
    {
        if (GameCenter.UI is { } ui && (ui.IsLoadingAnyUIForm || Game.UI.UIExtension.HasUIForm(ui, Game.UI.EnumUIForm.LoadingView))) return "a form is loading";
        var moving = host.Runtime.Services.TryGet<TweenManager>()?.Active.Where(IsMoving).ToList() ?? [];
        var named = moving.Take(3).Select(t => string.Create(CultureInfo.InvariantCulture,
            $"{TargetOf(t)} {t.Elapsed:F1}/{t.FullDuration:F1} s{(t.IsUnscaled ? "" : " scaled")}"));
        return string.Join(", ", named) + (moving.Count > 3 ? $" and {moving.Count - 3} more" : "");
    }

    private static string TargetOf(Tween t) => t switch
    {
        { Target: Engine.Scene.Component c } => PathOf(c.Transform),
        { Target: Engine.Scene.GameObject g } => PathOf(g.Transform),
        { Target: { } other } => other.GetType().Name,
        Sequence s => s.Items.Select(i => TargetOf(i.Tween)).FirstOrDefault(n => !n.StartsWith("a ", StringComparison.Ordinal)) is { } inner ? "sequence of " + inner : "a sequence",
        _ => "a tween",
    };

    private static string PathOf(Engine.Scene.Transform? t)
    {
        var names = new List<string>();
        for (; t != null && names.Count < 4; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }

    // The bot steers a stick of its own every frame, so its choice and its patience over a product are what
    // they would be in play; the hole follows the player's input only.
    private void SteerBot()
    {
        var session = GameController.Instance?.Session;
        if (session?.Hole == null || session.Desktop == null)
        {
            m_BotSession = null;
            m_Bot = null;
            return;
        }
        if (!ReferenceEquals(session, m_BotSession))
        {
            m_BotSession = session;
            m_Bot = new LevelBot(session, new ScriptedStick());
        }
        if (!m_Bot!.Finished) m_Bot.Steer(host.Runtime.Time.DeltaTime);
    }

    private void Probe()
    {
        var frame = host.Runtime.Time.FrameCount;
        var session = m_BotSession;
        if (session?.Hole == null)
        {
            var scene = host.Runtime.FindObjectOfType<IScriptedRunProbe>()?.Describe();
            EngineLog.Info($"Probe at frame {frame}: {scene ?? "no level"}.");
            return;
        }
        var hole = session.Hole.Transform.Position;
        var target = m_Bot?.Target is { } t ? string.Create(CultureInfo.InvariantCulture, $"{t.Transform.Position.X:F2} {t.Transform.Position.Z:F2}") : "none";
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"Probe at frame {frame}: level {session.LevelNumber} {session.Status}, hole {hole.X:F2} {hole.Z:F2}, target {target}, eaten {session.EatenCount}."));
    }
}

/// <summary>A scene's own answer to a scripted run's probe key, where no level runs (a demo scene of a tool).</summary>
public interface IScriptedRunProbe
{
    /// <summary>One line of the scene's state this frame, without a full stop.</summary>
    string Describe();
}
