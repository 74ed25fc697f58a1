using System.Globalization;
using Engine.Diagnostics;
using Engine.UI;
using FrameworkRuntime;
using Game.Gameplay;
using Game.Startup;
using ToolPackage.Localization;

namespace Game.UI;

/// <summary>
/// The home screen (form 1001) as far as it is built: the player's level and a Play button that starts it.
/// </summary>
public sealed class MainView : UIFormLogic
{
    public const string PlayKey = "Home_Play";
    public const string LevelKey = "Home_Level";

    private Label? m_LevelLabel;
    private Label? m_PlayLabel;
    private Button? m_PlayButton;
    private bool m_AwaitingFirstFrame;

    /// <summary>The level the screen shows.</summary>
    public string LevelText => m_LevelLabel?.Text ?? string.Empty;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_LevelLabel = Transform.Find("Level")?.GameObject.GetComponent<Label>();
        m_PlayButton = Transform.Find("Play")?.GameObject.GetComponent<Button>();
        m_PlayLabel = Transform.Find("Play/Text")?.GameObject.GetComponent<Label>();
        if (m_PlayButton != null) m_PlayButton.Clicked += OnPlay;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var player = GameCenter.UserGameData;
        var level = player?.Level ?? 1;
        if (m_LevelLabel != null) m_LevelLabel.Text = LocalizedTextResolver.Resolve(Runtime, LevelKey, new[] { level.ToString(CultureInfo.InvariantCulture) });
        if (m_PlayLabel != null) m_PlayLabel.Text = LocalizedTextResolver.Lookup(Runtime, PlayKey);
        m_AwaitingFirstFrame = true;
        EngineLog.Info($"Home opened from '{(userData as OpenUIFormData)?.From}': current level {level}, coins {player?.Coins ?? 0}, lives {player?.Life ?? 0}.");
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_AwaitingFirstFrame) return;
        // The first frame that takes input on the screen: what the start-up benchmark waits for.
        m_AwaitingFirstFrame = false;
        EngineLog.Info("Home interactive.");
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        if (GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = (uiGroupDepth + depthInUIGroup) * 100;
    }

    /// <summary>What the Play button does.</summary>
    public void OnPlay() => GameController.Instance?.StartLevel("home", null, false);
}
