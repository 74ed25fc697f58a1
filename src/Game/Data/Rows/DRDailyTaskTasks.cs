namespace Data;

/// <summary>A kind of daily task and the text shown for it.</summary>
public sealed class DRDailyTaskTasks : DataRowBase
{
    private int m_Id;
    private string m_Tip = "";

    public override int Id => m_Id;
    public string Tip => m_Tip;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Tip", ref m_Tip);
    }
}
