namespace Data;

/// <summary>Hole levels.</summary>
public sealed class DataHole : DataBase
{
    private Framework.DataTable.IDataTable<DRHole>? _dtHole;

    public int Count => _dtHole?.Count ?? 0;

    protected override void OnPreload() => LoadDataTable("Hole");

    protected override void OnLoad() => _dtHole = RequireTable<DRHole>("Hole");

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRHole>();
        _dtHole = null;
    }

    /// <summary>The row of a hole level; levels past the table keep the last row, a level below 1 has none.</summary>
    public DRHole? GetHoleLevelData(int level) => level < 1 ? null : _dtHole?.GetDataRow(Math.Min(level, Count));
}

/// <summary>Product kinds.</summary>
public sealed class DataProduct : DataBase
{
    private Framework.DataTable.IDataTable<DRProduct>? _dtProduct;

    protected override void OnPreload() => LoadDataTable("Product");

    protected override void OnLoad() => _dtProduct = RequireTable<DRProduct>("Product");

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRProduct>();
        _dtProduct = null;
    }

    public DRProduct? GetProductData(int id) => _dtProduct?.GetDataRow(id);

    public DRProduct[] GetAllProductData() => _dtProduct?.GetAllDataRows() ?? Array.Empty<DRProduct>();

    public int GetProductCount() => _dtProduct?.Count ?? 0;

    /// <summary>The scaled size of a product kind; an unknown kind is an error of the caller.</summary>
    public System.Numerics.Vector3 GetProductSize(int id)
    {
        var row = GetProductData(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id, "No product row has this id.");
        return row.SizeVector * row.Scale;
    }
}

/// <summary>Colour and group classes of the level editor.</summary>
public sealed class DataProductFilter : DataBase
{
    private List<DRProductFilter> _drProductFilter = new();

    protected override void OnPreload() => LoadDataTable("ProductFilter");

    protected override void OnLoad() => _drProductFilter = DataTable.GetDataTable<DRProductFilter>()?.GetAllDataRows().ToList() ?? new List<DRProductFilter>();

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRProductFilter>();
    }

    public List<DRProductFilter> GetProductFilter() => _drProductFilter;
}

/// <summary>Islands by the level from which they are reached.</summary>
public sealed class DataIsland : DataBase
{
    private Framework.DataTable.IDataTable<DRIsland>? _dtIsland;

    protected override void OnPreload() => LoadDataTable("Island");

    protected override void OnLoad() => _dtIsland = DataTable.GetDataTable<DRIsland>();

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRIsland>();
        _dtIsland = null;
    }

    public DRIsland[] GetAllIslands() => _dtIsland?.GetAllDataRows() ?? Array.Empty<DRIsland>();

    // Every analytics event names the current island: the rows are copied out once per change of the table.
    private DRIsland[] m_Rows = [];
    private Framework.DataTable.IDataTable<DRIsland>? m_RowsOf;
    private int m_RowsRevision;

    private DRIsland[] Rows
    {
        get
        {
            if (_dtIsland == null) return [];
            if (!ReferenceEquals(m_RowsOf, _dtIsland) || m_RowsRevision != _dtIsland.Revision)
            {
                m_Rows = _dtIsland.GetAllDataRows();
                m_RowsOf = _dtIsland;
                m_RowsRevision = _dtIsland.Revision;
            }
            return m_Rows;
        }
    }

    public DRIsland? GetIsland(int id) => _dtIsland?.GetDataRow(id);

    /// <summary>The last island whose level the player has reached, else the first; null without islands.</summary>
    public DRIsland? GetCurrentIsland()
    {
        if (_dtIsland == null || _dtIsland.Count == 0) return null;
        var level = EngineRuntime.Current?.Services.TryGet<IPlayerLevelSource>()?.Level ?? 1;
        return GetCurrentIsland(level);
    }

    public DRIsland? GetCurrentIsland(int playerLevel)
    {
        var rows = Rows;
        if (rows.Length == 0) return null;
        for (var i = rows.Length - 1; i >= 0; i--)
            if (rows[i].Level <= playerLevel) return rows[i];
        return rows[0];
    }
}

/// <summary>The lucky wheel (the first row of its table).</summary>
public sealed class DataRaffle : DataBase
{
    private DRRaffleConfig? dtRaffleConfig;
    private Game.Data.PlayerState.RaffleRow? row;

    protected override void OnPreload() => LoadDataTable("RaffleConfig");

    protected override void OnLoad()
    {
        var table = RequireTable<DRRaffleConfig>("RaffleConfig");
        dtRaffleConfig = table.GetAllDataRows().FirstOrDefault();
        row = null;
        if (dtRaffleConfig == null) throw new InvalidOperationException("Data table RaffleConfig has no row");
    }

    protected override void OnUnload()
    {
        base.OnUnload();
        row = null;
        DataTable.DestroyDataTable<DRRaffleConfig>();
    }

    /// <summary>
    /// The row as the wheel reads it, parsed once per load: home asks for it every frame. Its reward list is
    /// shared, so a reader copies it before changing it.
    /// </summary>
    public Game.Data.PlayerState.RaffleRow Row => row ??= new(GetUnlockLevel(), GetSpinCount(), GetDurationHours(), GetRaffleReward());

    public List<Vector3Int> GetRaffleReward() => RowCells.WheelList(dtRaffleConfig?.Rewards);
    public int GetUnlockLevel() => dtRaffleConfig?.Level ?? 0;
    public int GetSpinCount() => dtRaffleConfig?.SpinCount ?? 0;
    public int GetDurationHours() => dtRaffleConfig?.Duration ?? 0;
}

/// <summary>The seven days of the sign-in.</summary>
public sealed class DataDailySign : DataBase
{
    private List<DRDailySignConfig> drDailySignConfig = new();

    protected override void OnPreload() => LoadDataTable("DailySignConfig");

    protected override void OnLoad() => drDailySignConfig = RequireTable<DRDailySignConfig>("DailySignConfig").GetAllDataRows().ToList();

    public List<DRDailySignConfig> GetDailySignReward() => drDailySignConfig;

    /// <summary>The remote configuration's sign-in opening level.</summary>
    public int GetUnLockLevel() => Game.Config.RemoteConfigCache.Instance.RemoteConfig.game_config.dailySign_config.level_limit;
}

/// <summary>The kinds of daily task.</summary>
public sealed class DataDailyTask : DataBase
{
    private List<DRDailyTaskTasks> drDailyTaskTasks = new();

    protected override void OnPreload() => LoadDataTable("DailyTaskTasks");

    protected override void OnLoad() => drDailyTaskTasks = RequireTable<DRDailyTaskTasks>("DailyTaskTasks").GetAllDataRows().ToList();

    public List<DRDailyTaskTasks> GetDailyTaskTasks() => drDailyTaskTasks;
}

/// <summary>The quest days.</summary>
public sealed class DataDailyTaskConfig : DataBase
{
    private List<DRDailyTaskConfig> drDailyTaskConfigs = new();

    protected override void OnPreload() => LoadDataTable("DailyTaskConfig");

    protected override void OnLoad() => drDailyTaskConfigs = RequireTable<DRDailyTaskConfig>("DailyTaskConfig").GetAllDataRows().ToList();

    public List<DRDailyTaskConfig> GetDailyTaskConfigs() => drDailyTaskConfigs;
}

/// <summary>Level object kinds; their users read the rows from the table.</summary>
public sealed class DataEntity : DataBase
{
    protected override void OnPreload() => LoadDataTable("Entity");

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DREntity>();
    }
}

/// <summary>Tutorial guides; the guide helper reads the rows from the table.</summary>
public sealed class DataGuide : DataBase
{
    protected override void OnPreload() => LoadDataTable("GuideItem");

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRGuideItem>();
    }
}

/// <summary>Pacing of the home popups; popup pacing reads the rows from the table.</summary>
public sealed class DataPopup : DataBase
{
    protected override void OnPreload() => LoadDataTable("Popup");

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRPopup>();
    }
}

/// <summary>Tools and boosters; the tool controller reads the rows from the table.</summary>
public sealed class DataTool : DataBase
{
    protected override void OnPreload() => LoadDataTable("Tool");

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRTool>();
    }
}
