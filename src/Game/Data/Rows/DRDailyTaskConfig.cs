namespace Data;

/// <summary>One quest day: its task ids, the count each needs, each task's reward and the day's chest.</summary>
public sealed class DRDailyTaskConfig : DataRowBase
{
    private int m_Id;
    private string m_TaskIds = "";
    private string m_TaskParams = "";
    private string m_TaskRewards = "";
    private string m_FinalRewards = "";

    public override int Id => m_Id;
    public string TaskIds => m_TaskIds;
    public string TaskParams => m_TaskParams;
    public string TaskRewards => m_TaskRewards;
    public string FinalRewards => m_FinalRewards;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("TaskIds", ref m_TaskIds);
        c.String("TaskParams", ref m_TaskParams);
        c.String("TaskRewards", ref m_TaskRewards);
        c.String("FinalRewards", ref m_FinalRewards);
    }
}
