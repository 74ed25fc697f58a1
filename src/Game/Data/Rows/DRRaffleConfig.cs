namespace Data;

/// <summary>The lucky wheel: unlock level, spins per round, round length in hours and its segments.</summary>
public sealed class DRRaffleConfig : DataRowBase
{
    private int m_Id;
    private int m_Level;
    private int m_SpinCount;
    private int m_Duration;
    private string m_Rewards = "";

    public override int Id => m_Id;
    public int Level => m_Level;
    public int SpinCount => m_SpinCount;
    public int Duration => m_Duration;
    public string Rewards => m_Rewards;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.Int("Level", ref m_Level);
        c.Int("SpinCount", ref m_SpinCount);
        c.Int("Duration", ref m_Duration);
        c.String("Rewards", ref m_Rewards);
    }
}
