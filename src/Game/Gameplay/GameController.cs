using Engine.Diagnostics;
using Engine.Scene;
using Game.Events;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Startup;
using Game.UI;

namespace Game.Gameplay;

/// <summary>
/// Owns the running level: starts an attempt at the player's current level, keeps the level flag set while it
/// runs, and on its end changes coins, lives and the level through the player state, saves at once and goes
/// back to the home screen. One per runtime, on the framework scene.
/// </summary>
public sealed class GameController : Behaviour
{
    /// <summary>Coins for clearing a level (the built-in configuration's clear-level reward).</summary>
    public const int ClearLevelCoin = 20;

    private LevelSession? m_Session;
    private LevelBot? m_Bot;
    private ScriptedStick? m_BotStick;

    /// <summary>The controller of the running runtime.</summary>
    public static GameController? Instance => EngineRuntime.Current?.Services.TryGet<GameController>() is { } c && c.IsAlive() ? c : null;

    /// <summary>When set, the level bot steers the hole (a test tool).</summary>
    public bool Autoplay { get; set; }

    /// <summary>The source tag of the running attempt.</summary>
    public string From { get; private set; } = string.Empty;

    public LevelSession? Session => m_Session.IsAlive() ? m_Session : null;

    public Holes.Hole? Hole => Session?.Hole;

    private System.Numerics.Vector3 m_HoleStart;
    private bool m_AwaitingFirstFrame;

    protected override void Awake()
    {
        Runtime.Services.Set(this);
        Runtime.Quitting += ReportRunningLevel;
    }

    protected override void OnDestroy() => Runtime.Quitting -= ReportRunningLevel;

    // Where the hole went and what it ate, for whoever ended the run inside a level (designers, window tests).
    private void ReportRunningLevel()
    {
        var session = Session;
        if (session == null) return;
        var end = session.Hole?.Transform.Position ?? m_HoleStart;
        EngineLog.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Level {session.LevelNumber} played: hole moved {end.X - m_HoleStart.X:F2} {end.Z - m_HoleStart.Z:F2}, {session.EatenCount} products eaten, hole size {session.Hole?.Level ?? 0}, status {session.Status}"));
    }

    /// <summary>Starts an attempt at the player's current level; a level that cannot load logs why and leaves the player at home.</summary>
    public void StartLevel(string from, IReadOnlyList<EnumTool>? boosters, bool isRetry)
    {
        var player = GameCenter.UserGameData;
        if (player == null)
        {
            EngineLog.Error("A level cannot start without the player state.");
            return;
        }
        GameCenter.Resource?.CheckInGameDownloadAllComplete();
        CloseLevel();
        if (GameCenter.UI != null) UIExtension.CloseUIForm(GameCenter.UI, EnumUIForm.MainView);
        From = from ?? string.Empty;
        var level = player.Level;
        var session = BuildLevel(level);
        if (session == null)
        {
            EngineLog.Error($"Level {level} cannot start; back to the home screen.");
            OpenHome("level_error");
            return;
        }
        m_Session = session;
        m_HoleStart = session.Hole?.Transform.Position ?? System.Numerics.Vector3.Zero;
        m_AwaitingFirstFrame = true;
        GameCenter.Event?.Subscribe(LevelSuccessEventArgs.EventId, OnLevelSuccess);
        player.OnGameStart();
        GameCenter.Setting?.Save();
        EngineLog.Info($"Level {level} started from '{From}'{(isRetry ? " (retry)" : "")}.");
    }

    /// <summary>Makes <paramref name="level"/> the player's level and starts it (designers and tests).</summary>
    public void DebugStartLevel(int level)
    {
        var player = GameCenter.UserGameData;
        if (player == null || level < 1) return;
        player.Level = level;
        StartLevel("debug", null, false);
    }

    private LevelSession? BuildLevel(int level)
    {
        IMoveInput? input = null;
        if (Autoplay) input = m_BotStick = new ScriptedStick();
        var session = LevelScene.Build(Runtime, level, input);
        m_Bot = session != null && Autoplay ? new LevelBot(session, m_BotStick!) : null;
        return session;
    }

    // The bot sets the stick before the hole reads it, as the joystick does.
    public override UpdatePhase Phase => UpdatePhase.Input;

    protected override void Update()
    {
        if (m_AwaitingFirstFrame && Session != null)
        {
            // The first frame that reads input for the level: what the start-up benchmark waits for.
            m_AwaitingFirstFrame = false;
            EngineLog.Info($"Level {Session.LevelNumber} interactive.");
        }
        // A level ends in failure by its countdown; the session only reports it in its status.
        if (Session is { Status: GameStatus.Failed }) OnLevelFailed();
        if (m_Bot == null || Session == null || m_Bot.Finished) return;
        m_Bot.Steer(Time.DeltaTime);
    }

    private void OnLevelSuccess(object? sender, Framework.Event.GameEventArgs e)
    {
        if (sender == Session) OnLevelCompleted();
    }

    private void OnLevelCompleted()
    {
        var player = GameCenter.UserGameData;
        var session = Session;
        if (player == null || session == null) return;
        var level = session.LevelNumber;
        player.ChangeCoins(true, ClearLevelCoin, "level_success", isTriggerEvent: false);
        if (session.GameCoins > 0) player.ChangeCoins(true, session.GameCoins, "clear_level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        player.OnGameSuccess();
        SaveNow();
        EngineLog.Info($"Level {level} won: current level {player.Level}, coins {player.Coins}, lives {player.Life}.");
        EndAttempt(true);
    }

    private void OnLevelFailed()
    {
        var player = GameCenter.UserGameData;
        var session = Session;
        if (player == null || session == null) return;
        player.OnGameFailed();
        player.ChangeLife(false, 1, "level_fail");
        SaveNow();
        EngineLog.Info($"Level {session.LevelNumber} failed: current level {player.Level}, coins {player.Coins}, lives {player.Life}.");
        EndAttempt(false);
    }

    // A kill right after the result must not lose it: write the save file now, not on the next frame.
    private static void SaveNow()
    {
        if (GameCenter.Setting?.Save() == false) EngineLog.Error("The level's result could not be saved now; it is written again on the next frame.");
    }

    private void EndAttempt(bool won)
    {
        CloseLevel();
        OpenHome(won ? "level_success" : "level_fail");
    }

    private void CloseLevel()
    {
        GameCenter.Event?.Unsubscribe(LevelSuccessEventArgs.EventId, OnLevelSuccess);
        if (m_Session != null) LevelScene.Leave(Runtime);
        m_Session = null;
        m_Bot = null;
    }

    private static void OpenHome(string from)
    {
        if (GameCenter.UI == null) return;
        UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.MainView, from, null, dontClose: true, closeLast: true);
    }
}
