using Framework.Fsm;
using Framework.Procedure;
using Game.Procedure;

namespace Game.Editor;

/// <summary>
/// The editor's entrance in place of the game's splash: no SDK start and no login, the start is never forced
/// online; it goes straight on to the content check.
/// </summary>
public sealed class ProcedureEditorSplash : ProcedureBase
{
    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        procedureOwner.SetData<VarBoolean>(ProcedureSplash.ForceOnline, false);
        ChangeState<ProcedureInitResources>(procedureOwner);
    }
}

/// <summary>The editor's last procedure: opens the level editor form, which stays open under its dialogs.</summary>
public sealed class ProcedureEditor : ProcedureBase
{
    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        Game.UI.SplashLoadingView.Instance?.OnMainProcedureEnter();
        if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, EnumUIForm.EditorView, Forms.EditorView.Source, null, dontClose: true, closeLast: true);
    }
}

/// <summary>The procedure chain of the level editor: its splash, the content and table steps, the editor.</summary>
public static class EditorChain
{
    /// <summary>
    /// The content check and bundles (resource module), then the data tables, player state and UI and sound
    /// groups (preload), which the editor's forms, entities and product list look up.
    /// </summary>
    public static readonly string[] Procedures =
    {
        typeof(ProcedureEditorSplash).FullName!, typeof(ProcedureInitResources).FullName!, typeof(ProcedurePreload).FullName!, typeof(ProcedureEditor).FullName!,
    };

    public static void Register()
    {
        ProcedureRegistry.Register<ProcedureEditorSplash>();
        ProcedureRegistry.Register<ProcedureEditor>();
    }
}
