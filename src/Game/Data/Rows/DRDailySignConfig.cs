namespace Data;

/// <summary>One day of the seven-day sign-in and its rewards.</summary>
public sealed class DRDailySignConfig : DataRowBase
{
    private int m_Id;
    private string m_Rewards = "";

    public override int Id => m_Id;
    public string Rewards => m_Rewards;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Rewards", ref m_Rewards);
    }
}
