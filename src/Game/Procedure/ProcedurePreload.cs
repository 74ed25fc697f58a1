using Framework.Fsm;
using Framework.Procedure;

namespace Game.Procedure;

/// <summary>
/// Loads the data managers' tables, then starts the player state from its saved keys and makes the UI and sound
/// groups from their tables; moves on once that is done and the splash animation has ended.
/// </summary>
public sealed class ProcedurePreload : ProcedureBase
{
    private DataBase[] _datas = Array.Empty<DataBase>();
    private readonly Dictionary<string, bool> m_LoadedFlag = new(StringComparer.Ordinal);
    private AssetPreload? _assetPreload;
    private bool m_PreloadErrorLogged;
    private bool m_WarmUpShown;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        GameCenter.Event?.Subscribe(LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess);
        GameCenter.Event?.Subscribe(LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure);
        var all = GameCenter.Data?.GetAllData() ?? Array.Empty<Framework.Data.Data>();
        _datas = new DataBase[all.Length];
        for (var i = 0; i < all.Length; i++)
            _datas[i] = all[i] as DataBase ?? throw new InvalidOperationException($"Data {all[i].GetType()} is not derive form DataBase");
        m_PreloadErrorLogged = false;
        _assetPreload = null;
        PreloadResources();
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        foreach (var loaded in m_LoadedFlag.Values)
            if (!loaded) return;
        foreach (var data in _datas)
        {
            if (data.IsPreloadReady) continue;
            ReportPreloadError();
            return;
        }
        if (_assetPreload == null)
        {
            SetComponents();
            // Behind the splash, so the first Play press does not pay for the level's one-time costs; a start that
            // goes straight into a level skips it, as that level's build is the first to pay them anyway.
            m_WarmUpShown = !ProcedureMain.FirstScreenIsLevel() && Engine.Scene.EngineRuntime.Current is { } runtime && LevelWarmUp.Build(runtime);
            _assetPreload = new AssetPreload();
            _assetPreload.Preload();
            return;
        }
        // The warm-up level has been drawn once behind the splash; it goes before anything else is shown.
        EndWarmUp();
        if (_assetPreload.IsFinishAll() && (SplashLoadingView.Instance?.HasAnimEnd ?? true))
        {
            // The editor's chain goes on to the editor where the game's goes to its main procedure.
            if (procedureOwner.HasState<Game.Editor.ProcedureEditor>()) ChangeState<Game.Editor.ProcedureEditor>(procedureOwner);
            else ChangeState<ProcedureMain>(procedureOwner);
            _assetPreload = null;
        }
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        EndWarmUp();
        GameCenter.Event?.Unsubscribe(LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess);
        GameCenter.Event?.Unsubscribe(LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure);
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void EndWarmUp()
    {
        if (!m_WarmUpShown) return;
        m_WarmUpShown = false;
        if (Engine.Scene.EngineRuntime.Current is { } runtime) LevelScene.Leave(runtime);
    }

    // A table that cannot load keeps the start on the splash; say once which one, so the cause is in the log.
    private void ReportPreloadError()
    {
        if (m_PreloadErrorLogged) return;
        var error = DataBase.FirstPreloadError(_datas);
        if (error == null) return;
        m_PreloadErrorLogged = true;
        Log.Error($"The start cannot go on: {error}");
    }

    private static void PreloadResources()
    {
        DoubleExtension.InitSuffixes();
        GameCenter.Data?.PreLoadAllData();
    }

    private static void SetComponents()
    {
        SetDataComponent();
        SetUserGameDataComponent();
        SetUIComponent();
        SetSoundComponent();
    }

    private static void SetDataComponent() => GameCenter.Data?.LoadAllData();

    private static void SetUserGameDataComponent() => GameCenter.UserGameData?.InitUserGameData();

    private static void SetUIComponent()
    {
        var ui = GameCenter.UI;
        if (ui == null || GameCenter.Data == null) return;
        foreach (var group in GameCenter.Data.GetData<DataUI>().GetAllUIGroupData())
            if (!ui.HasUIGroup(group.Name)) ui.AddUIGroup(group.Name, group.Depth);
    }

    private static void SetSoundComponent()
    {
        var sound = GameCenter.Sound;
        if (sound == null || GameCenter.Data == null) return;
        foreach (var group in GameCenter.Data.GetData<DataSound>().GetAllSoundGroupData())
        {
            sound.AddSoundGroup(group.Name, group.AvoidBeingReplacedBySamePriority, group.Mute, group.Volume, group.SoundAgentCount);
            sound.SetVolume(group.Name, GameCenter.Setting?.GetFloat(SoundExtension.VolumeKey(group.Name), 1f) ?? 1f);
        }
    }

    private void OnLoadConfigSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadConfigSuccessEventArgs)e;
        if (ne.UserData != this) return;
        m_LoadedFlag[ne.ConfigAssetName] = true;
    }

    private void OnLoadConfigFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadConfigFailureEventArgs)e;
        if (ne.UserData != this) return;
        Log.Error($"Can not load config '{ne.ConfigAssetName}' from '{ne.ConfigAssetName}' with error message '{ne.ErrorMessage}'.");
    }
}
