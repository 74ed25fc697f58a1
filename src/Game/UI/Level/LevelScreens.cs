namespace Game.UI.Level;

/// <summary>
/// Opens the screens the level flow hands over to: a screen whose template the content does not carry yet is
/// reported as not opened (without an error), so the flow can take its own way on.
/// </summary>
public static class LevelScreens
{
    /// <summary>Opens the form; true when it is open afterwards.</summary>
    public static bool TryOpen(EnumUIForm form, string from, object? payload = null, bool dontClose = false, bool closeLast = true)
    {
        var ui = GameCenter.UI;
        if (ui == null) return false;
        var row = ui.Runtime.Services.TryGet<IUIFormTable>()?.GetUIForm((int)form);
        if (row == null || GameCenter.Resource is { } resource && !resource.HasAsset(row.AssetPath)) return false;
        UIExtension.OpenUIForm(ui, form, from, payload, dontClose, closeLast);
        return UIExtension.HasUIForm(ui, form);
    }

    public static void Close(EnumUIForm form)
    {
        if (GameCenter.UI is { } ui) UIExtension.CloseUIForm(ui, form);
    }

    public static bool IsOpen(EnumUIForm form) => GameCenter.UI is { } ui && UIExtension.HasUIForm(ui, form);
}
