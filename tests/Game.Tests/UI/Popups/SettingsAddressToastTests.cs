using Engine.Scene;
using Game.UI;
using Game.UI.Animation;
using Game.UI.Home.Settings;

namespace Game.Tests.UI.Popups;

/// <summary>Privacy and Contact on a desktop that opens no form or mail program say where to write, in a toast.</summary>
public sealed class SettingsAddressToastTests : IDisposable
{
    private readonly PopupScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    private List<string> Toasts(int frames)
    {
        var shown = new List<string>();
        for (var frame = 0; frame < frames; frame++)
        {
            m_Scene.Host.RunFrames(1);
            foreach (var tip in m_Scene.Runtime.FindObjectsOfType<TipAnimation>().Where(a => a.IsPlaying))
                if (tip.GrayTip?.Text is { } text && !shown.Contains(text)) shown.Add(text);
        }
        return shown;
    }

    [Fact]
    public void Privacy_shows_a_toast_naming_the_address()
    {
        m_Scene.Open<HomeSettingsView>(EnumUIForm.HomeSettingsView, "home", closeLast: false);
        m_Scene.Settle(2);
        m_Scene.Press(EnumUIForm.HomeSettingsView, "Container/Privacy");
        Assert.Contains(Toasts(120), t => t.Contains(HomeSettingsView.FeedbackAddress, StringComparison.Ordinal));
    }
}
