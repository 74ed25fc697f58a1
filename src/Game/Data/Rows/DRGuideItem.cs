/*
 * Holds one guide row, filled or written through Columns, which passes each field by reference to
 * a row reader or writer; outside code sees the values through read-only properties.
 */
namespace Data;

/// <summary>A tutorial guide: its class name, priority, appear limit (negative: none) and switch.</summary>
public sealed class DRGuideItem : DataRowBase
{
    private int m_Id;
    private string m_GuideClassName = "";
    private int m_Priority;
    private int m_LimitAppearCount;
    private bool m_GuideSwitch;

    public override int Id => m_Id;
    public string GuideClassName => m_GuideClassName;
    public int Priority => m_Priority;
    public int LimitAppearCount => m_LimitAppearCount;
    public bool GuideSwitch => m_GuideSwitch;

    /// <summary>
    /// The order here must match the table: in a text row, 3,Move,1,-1,true gives Id 3, priority 1
    /// and a limit of -1.
    /// </summary>
    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("GuideClassName", ref m_GuideClassName);
        c.Int("Priority", ref m_Priority);
        c.Int("LimitAppearCount", ref m_LimitAppearCount);
        c.Bool("GuideSwitch", ref m_GuideSwitch);
    }
}
