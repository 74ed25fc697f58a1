using Framework.Guide;
using Game.Data.PlayerState;

namespace Guide;

/// <summary>
/// The game's guide helper, the guide component's default: turns the switched-on guide rows into items (highest
/// priority first), keeps each guide within its appear limit and counts how often each was shown.
/// </summary>
public sealed class DefaultGuideHelper : GuideHelperBase
{
    private DataTableComponent? m_DataTable;
    private GuideComponent? m_Guide;
    private UserGameDataComponent? m_UserGameData;

    protected override void Awake()
    {
        m_DataTable = GameCenter.Find<DataTableComponent>();
        m_Guide = GameCenter.Find<GuideComponent>();
        m_UserGameData = GameCenter.Find<UserGameDataComponent>();
    }

    public override LinkedList<IGuideItem> InitGuide()
    {
        var items = new LinkedList<IGuideItem>();
        if (m_DataTable == null)
        {
            Log.Fatal("DataTable component is invalid.");
            return items;
        }
        var rows = m_DataTable.GetDataTable<DRGuideItem>()?.GetAllDataRows() ?? [];
        // A stable sort: rows of equal priority keep their table order.
        foreach (var row in rows.OrderByDescending(r => r.Priority))
        {
            if (!row.GuideSwitch) continue;
            if (!GuideItemRegistry.TryCreate(row.GuideClassName, out var item))
            {
                Log.Error("guide class name " + row.GuideClassName + " not found.");
                continue;
            }
            if (item == null)
            {
                Log.Error("guide " + row.GuideClassName + " don't exist.");
                continue;
            }
            item.Init(row);
            items.AddLast(item);
        }
        return items;
    }

    public override bool CheckGuide(IGuideItem guide, object? userData)
    {
        if (guide.LimitAppearCount >= 0 && (m_UserGameData?.Guides.GetGuideCount(guide.Id) ?? 0) >= guide.LimitAppearCount)
        {
            m_Guide?.DeleteGuide(guide);
            return false;
        }
        return guide.CheckSelf(userData);
    }

    public override void ExecuteGuide(IGuideItem guide)
    {
        if (m_UserGameData == null)
        {
            Log.Fatal("UserGameData component is invalid.");
            return;
        }
        m_UserGameData.Guides.AddGuideCount(guide.Id);
        // On disk before the guide shows anything: a guide that may start once never starts again after a kill.
        GameCenter.Find<SettingComponent>()?.Save();
        guide.Execute();
    }

    public override void UnloadGuide()
    {
        if (m_DataTable == null)
        {
            Log.Fatal("DataTable component is invalid.");
            return;
        }
        m_DataTable.DestroyDataTable<DRGuideItem>();
    }
}
