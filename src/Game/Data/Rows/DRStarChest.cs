namespace Data;

/// <summary>A star chest of the chain: stars needed, reward list, and whether it belongs to the repeated cycle.</summary>
public sealed class DRStarChest : DataRowBase
{
    private int m_Id;
    private int m_StarCount;
    private string m_Reward = "";
    private bool m_IsLoop;

    public override int Id => m_Id;
    public int StarCount => m_StarCount;
    public string Reward => m_Reward;
    public bool IsLoop => m_IsLoop;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.Int("StarCount", ref m_StarCount);
        c.String("Reward", ref m_Reward);
        c.Bool("IsLoop", ref m_IsLoop);
    }
}
