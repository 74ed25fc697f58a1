/*
 * Checks the toasts that tell the player which address to write to, from the settings form opened
 * in a PopupScene. One test presses Privacy and collects the toast texts that appear. The other
 * takes the label of a playing toast and lays out the address texts of each shipped language in
 * it.
 */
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

    /// <summary>
    /// Steps one frame at a time so that a briefly shown toast is not missed. Each text is kept
    /// once, in order of appearance.
    /// </summary>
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

    [Fact]
    public void Both_address_toasts_fit_inside_the_toast_in_every_shipped_language()
    {
        m_Scene.Open<HomeSettingsView>(EnumUIForm.HomeSettingsView, "home", closeLast: false);
        m_Scene.Settle(2);
        m_Scene.Press(EnumUIForm.HomeSettingsView, "Container/Privacy");
        m_Scene.Host.RunFrames(2);
        // The toast must still be playing after the frames that Press ran. Its label brings the
        // real font settings and box.
        var label = m_Scene.Runtime.FindObjectsOfType<TipAnimation>().Single(a => a.IsPlaying).GrayTip!;
        var box = label.RectTransform.Rect.Size;
        var folder = Path.Combine(TestSupport.Repository.Content, "localization");
        foreach (var file in Directory.GetFiles(folder, "Localization.csv", SearchOption.AllDirectories))
        foreach (var key in new[] { HomeSettingsView.PrivacyInfoKey, HomeSettingsView.ContactAddressKey })
        {
            // Single fails the test if a language lacks the key or has it twice.
            var line = File.ReadLines(file).Single(l => l.StartsWith(key + ",", StringComparison.Ordinal));
            label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, line[(key.Length + 1)..], HomeSettingsView.FeedbackAddress);
            var layout = label.LayoutText();
            // A text fails if it is cut off, breaks inside a word or is taller than the box.
            Assert.False(layout.Truncated || layout.CutWord || layout.PreferredHeight > box.Y,
                $"{key} in {Path.GetFileName(Path.GetDirectoryName(file))} runs out of its {box.X}x{box.Y} box at size {layout.UsedSize}: {layout.PreferredHeight} high, {string.Join(" | ", layout.Lines)}");
        }
    }
}
