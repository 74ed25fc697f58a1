using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Game.Gameplay;
using Game.Startup;
using Game.UI;
using Game.UI.Guide;
using Guide;

namespace Showcase;

/// <summary>
/// `--demo guide|guide-tool`: the game started for a new player on a throw-away data folder with the bot steering:
/// level 1 with its guide (the collect page and its darkening a second after the move page), or level 5 with the
/// Scope tool's guide. Where the level flow has not started a guide by itself, the showcase opens its screen.
/// </summary>
public static class GuideShowcase
{
    public const int OpenAfterFrames = 90;
    public const int CollectPageAfterFrames = 150;

    public static IDisposable Build(EngineRuntime runtime, string demo)
    {
        var platform = new FakePlatform { BuiltInDataPath = Path.Combine(AppContext.BaseDirectory, "content") };
        runtime.Services.Set<IPlatform>(platform);
        var tool = demo == "guide-tool";
        GameScene.Build(runtime, new GameStartOptions { Autoplay = true, Level = tool ? 5 : null });
        new GameObject(runtime, "GuideShowcase").AddComponent(new Driver { Tool = tool });
        return platform;
    }

    private sealed class Driver : Behaviour
    {
        public bool Tool { get; init; }
        private int m_Frames;

        protected override void Update()
        {
            if (GameController.Instance?.Hole == null || GameCenter.UI == null) return;
            m_Frames++;
            var form = Tool ? EnumUIForm.InGameToolGuideView : EnumUIForm.FirstLevelGuideView;
            if (m_Frames == OpenAfterFrames && !GuideScreens.IsOpen(form))
            {
                EngineLog.Info($"Guide showcase: {form} opened by the showcase.");
                GuideScreens.Open(form, Tool ? EnumTool.Scope : null, dontClose: true, closeLast: false);
            }
            if (!Tool && m_Frames == CollectPageAfterFrames) GuideScreens.Get<FirstLevelGuideView>(form)?.OnGameStart();
        }
    }
}
