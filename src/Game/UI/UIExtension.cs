/*
 * Turns form ids into open, find and close calls on the UI component: each id is looked up in the
 * form table, and the row's asset path and group name are what the component is asked about. Enum
 * overloads cast to int and forward, so the rules sit in the int versions. No state is kept here;
 * open forms and groups belong to the component passed in. Separate helpers test whether a deeper
 * group covers a depth, empty a transform, and ease a value as a routine that does nothing until
 * it is run.
 */
using System.Collections;
using Engine.Routines;
using Engine.Timing;

namespace Game.UI;

/// <summary>Opens, finds and closes screens by form id through the UI form table; unknown ids and groups give empty answers.</summary>
public static class UIExtension
{
    private const int OpenPriority = 50;
    public const int AutoPopupDepth = 30;

    public static int? OpenUIForm(UIComponent uiComponent, EnumUIForm uiFormId, string from, object? userData = null, bool dontClose = false, bool closeLast = true)
        => OpenUIForm(uiComponent, (int)uiFormId, from, userData, dontClose, closeLast);

    /// <summary>
    /// Null means refused here (no row, a second copy of a single-instance form, or an unknown
    /// group); otherwise the result is the component's own answer.
    /// </summary>
    public static int? OpenUIForm(UIComponent uiComponent, int uiFormId, string from, object? userData = null, bool dontClose = false, bool closeLast = true)
    {
        var row = RowOf(uiComponent, uiFormId);
        if (row == null)
        {
            Log.Warning("Can not load UI form '{0}' from data table.", uiFormId);
            return null;
        }
        // Loading counts as well as open, so a second request made before the asset arrives does
        // not produce two copies. This refusal is silent, unlike the other two.
        if (!row.AllowMultiInstance && (uiComponent.IsLoadingUIForm(row.AssetPath) || uiComponent.HasUIForm(row.AssetPath))) return null;
        if (!uiComponent.HasUIGroup(row.UIGroupName))
        {
            Log.Error("UI form '{0}' names the UI group '{1}', which does not exist.", uiFormId, row.UIGroupName);
            return null;
        }
        var data = new OpenUIFormData { CloseLast = closeLast, DontClose = dontClose, From = from ?? string.Empty, UserData = userData };
        return uiComponent.OpenUIForm(row.AssetPath, row.UIGroupName, OpenPriority, row.PauseCoveredUIForm, data);
    }

    public static void CloseUIForm(UIComponent uiComponent, EnumUIForm uiFormId) => CloseUIForm(uiComponent, (int)uiFormId);

    /// <summary>
    /// Closes at most one form per call, the one the lookup returns, even when the row allows
    /// several instances.
    /// </summary>
    public static void CloseUIForm(UIComponent uiComponent, int uiFormId)
    {
        var logic = GetUIForm(uiComponent, uiFormId);
        if (logic != null) uiComponent.CloseUIForm(logic.UIForm);
    }

    public static void CloseUIForm(UIComponent uiComponent, UIFormLogic uiForm)
    {
        // The serial id identifies this very instance, where the asset path would also match
        // another copy of the same form. A null logic fails the first test.
        if (uiForm?.Available == true && uiComponent.HasUIForm(uiForm.UIForm.SerialId)) uiComponent.CloseUIForm(uiForm.UIForm);
    }

    public static UIFormLogic? GetUIForm(UIComponent uiComponent, EnumUIForm uiFormId, string? uiGroupName = null)
        => GetUIForm(uiComponent, (int)uiFormId, uiGroupName);

    /// <summary>
    /// Null can mean no row, no such group, no matching form, or a form without logic. A group name
    /// limits the search to that group.
    /// </summary>
    public static UIFormLogic? GetUIForm(UIComponent uiComponent, int uiFormId, string? uiGroupName = null)
    {
        var row = RowOf(uiComponent, uiFormId);
        if (row == null) return null;
        UIForm? form;
        if (string.IsNullOrEmpty(uiGroupName))
        {
            form = uiComponent.GetUIForm(row.AssetPath);
        }
        else
        {
            if (!uiComponent.HasUIGroup(uiGroupName)) return null;
            form = uiComponent.GetUIGroup(uiGroupName)?.GetUIForm(row.AssetPath) as UIForm;
        }
        return form?.Logic;
    }

    public static bool HasUIForm(UIComponent uiComponent, EnumUIForm uiFormId, string? uiGroupName = null)
        => HasUIForm(uiComponent, (int)uiFormId, uiGroupName);

    public static bool HasUIForm(UIComponent uiComponent, int uiFormId, string? uiGroupName = null)
    {
        var row = RowOf(uiComponent, uiFormId);
        if (row == null) return false;
        if (string.IsNullOrEmpty(uiGroupName)) return uiComponent.HasUIForm(row.AssetPath);
        return uiComponent.HasUIGroup(uiGroupName) && uiComponent.GetUIGroup(uiGroupName)!.HasUIForm(row.AssetPath);
    }

    public static bool HasUIForm(UIComponent uiComponent, UIFormLogic uiForm)
        => uiForm?.Available == true && uiComponent.HasUIForm(uiForm.UIForm.SerialId);

    public static bool HasGameView(UIComponent uiComponent) => HasUIForm(uiComponent, EnumUIForm.GameView);

    public static bool TryGetMainView(UIComponent uiComponent, out UIFormLogic? mainView)
    {
        // Needs the form's logic, not just its presence, so this can be false where HasUIForm is
        // true.
        mainView = GetUIForm(uiComponent, EnumUIForm.MainView);
        return mainView != null;
    }

    /// <summary>True when a group drawn above the given depth has a screen open.</summary>
    public static bool IsUIFormCovered(UIComponent uiComponent, int depth) => CoveringGroup(uiComponent, depth) != null;

    // The groups walked in a borrowed list: the guides ask this at every check.
    private static Framework.UI.IUIGroup? CoveringGroup(UIComponent uiComponent, int depth)
    {
        var groups = Engine.Core.ScratchList<Framework.UI.IUIGroup>.Rent();
        try
        {
            uiComponent.GetAllUIGroups(groups);
            // The comparison is strict: for depth 30 a group at 30 does not cover, one at 31
            // holding a form does. The first match in the component's order wins, which need not
            // be the topmost.
            foreach (var group in groups)
                if (group.Depth > depth && group.UIFormCount > 0) return group;
            return null;
        }
        finally
        {
            // In a finally because the loop returns early on a match, and the borrowed list must
            // go back then too.
            Engine.Core.ScratchList<Framework.UI.IUIGroup>.Return(groups);
        }
    }

    /// <summary>The top form of the first group deeper than <paramref name="depth"/> that holds one; null when none does.</summary>
    public static Framework.UI.IUIForm? CoveringUIForm(UIComponent uiComponent, int depth) => CoveringGroup(uiComponent, depth)?.CurrentUIForm;

    public static void ClearChildren(Transform transform)
    {
        // Runs from the last child down, so the remaining indices stay valid even if a child
        // leaves the list at once.
        for (var i = transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(transform.GetChild(i).GameObject);
    }

    /// <summary>Fades a canvas group to an alpha over the duration (scaled time); run it as a routine.</summary>
    public static IEnumerator FadeToAlpha(CanvasGroup canvasGroup, float alpha, float duration)
        => MoveTo(canvasGroup.Runtime.Time, () => canvasGroup.Alpha, a => canvasGroup.Alpha = a, alpha, duration);

    /// <summary>Moves a slider to a value over the duration (scaled time); run it as a routine.</summary>
    public static IEnumerator SmoothValue(Slider slider, float value, float duration)
        => MoveTo(slider.Runtime.Time, () => slider.Value, v => slider.Value = v, value, duration);

    // Linear from the value the routine finds when it starts, ending on the target exactly whatever the frame steps.
    private static IEnumerator MoveTo(GameTime time, Func<float> get, Action<float> set, float target, float duration)
    {
        var start = get();
        var timer = 0f;
        // A zero or negative duration skips the loop, so nothing is divided by zero and the target
        // is set immediately.
        while (timer < duration)
        {
            // Time is added before the value is set, so the first step already moves. From 0 to 1
            // over 0.5 s with 0.2 s frames gives 0.4, 0.8, then 1 by the clamp. With a zero delta
            // it keeps waiting without progress.
            timer += time.DeltaTime;
            set(start + (target - start) * Math.Clamp(timer / duration, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
        }
        set(target);
    }

    /// <summary>
    /// A missing table service and an unknown id both give null, so callers handle them alike.
    /// </summary>
    private static UIFormRow? RowOf(UIComponent uiComponent, int uiFormId)
        => uiComponent.Runtime.Services.TryGet<IUIFormTable>()?.GetUIForm(uiFormId);
}
