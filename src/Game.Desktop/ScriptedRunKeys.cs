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
/// demo of the showcase tool); F9, on a visible home, starts the player's level as Play does with lives (no tutorial,
/// no start popup), for timing a level's first entry. Each shot is preceded by the probe of the frame it shows, so a
/// test reads the picture beside the state it pictures. The screen has settled when <see cref="Game.UI.ScreenRest"/>
/// finds it at rest, or after <see cref="SettleLimitFrames"/> frames, which the line then says with what still moves.
/// A test tool.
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
        if (pressed.Contains(Engine.Input.Key.F9)) PlayFromHome();
        if (m_ShotsAsked == 0 && m_SettlesAsked == 0) return;

        var frame = runtime.Time.FrameCount;
        if (m_WaitingSince < 0) m_WaitingSince = frame;
        var moving = Game.UI.ScreenRest.WhatMoves(runtime);
        var waited = frame - m_WaitingSince;
        if (moving != null && waited < SettleLimitFrames) return;
        var note = moving == null ? "" : $" (still moving after {waited} frames: {moving})";
        for (; m_SettlesAsked > 0; m_SettlesAsked--) EngineLog.Info($"Screen settled at frame {frame}{note}.");
        for (; m_ShotsAsked > 0; m_ShotsAsked--)
        {
            m_Shots++;
            Probe();
            host.SaveScreenshot(Path.Combine(folder, $"shot-{m_Shots}.png"));
        }
        m_WaitingSince = -1;
    }

    // Only from home: a second press during the level would restart it.
    private static void PlayFromHome()
    {
        if (GameCenter.UI is not { } ui || Game.UI.UIExtension.GetUIForm(ui, Game.UI.EnumUIForm.MainView) is not { Available: true, Visible: true }) return;
        GameController.Instance?.StartLevel("home_page", null, false);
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
