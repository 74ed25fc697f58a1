using ToolPackage.Singletons;

namespace Game.UI.Widgets;

/// <summary>Shows the floating currency bar (form 1501, never closed by other screens' openings) and remembers it.</summary>
public sealed class TopCurrencyUIController : Singleton<TopCurrencyUIController>
{
    private TopCurrencyContainer? m_TopCurrencyUi;

    /// <summary>Opens the bar when closed (the UI module has it open when the call returns) and shows the panels asked for.</summary>
    public void ShowTopCurrencyUI(TopCurrencyType type)
    {
        var ui = GameCenter.UI;
        if (ui == null) return;
        if (!UIExtension.HasUIForm(ui, EnumUIForm.TopCurrencyContainer))
            UIExtension.OpenUIForm(ui, EnumUIForm.TopCurrencyContainer, string.Empty, null, dontClose: true, closeLast: false);
        m_TopCurrencyUi = Open();
        if (m_TopCurrencyUi == null) return;
        m_TopCurrencyUi.LifePanel?.GameObject.SetActive(type != TopCurrencyType.Coin);
        m_TopCurrencyUi.CoinPanel?.GameObject.SetActive(type != TopCurrencyType.Life);
        m_TopCurrencyUi.RebuildLayout();
    }

    public void HideTopCurrencyUI()
    {
        if (GameCenter.UI is { } ui) UIExtension.CloseUIForm(ui, EnumUIForm.TopCurrencyContainer);
        m_TopCurrencyUi = null;
    }

    /// <summary>The bar while it is shown; null when it is not open.</summary>
    public TopCurrencyContainer? GetTopCurrencyUI()
    {
        // The remembered bar counts only in the runtime that asks (one singleton serves every runtime of the process).
        if (m_TopCurrencyUi.IsAlive() && m_TopCurrencyUi!.Available && m_TopCurrencyUi.Runtime == EngineRuntime.Current) return m_TopCurrencyUi;
        m_TopCurrencyUi = Open();
        return m_TopCurrencyUi;
    }

    public void SetAlpha(float alpha) => GetTopCurrencyUI()?.SetAlpha(alpha);

    private static TopCurrencyContainer? Open() =>
        GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.TopCurrencyContainer) as TopCurrencyContainer : null;

    public override void OnDestroy() => m_TopCurrencyUi = null;
}
