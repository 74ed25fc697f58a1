namespace Data;

/// <summary>An entity group: its name and the id of its pool parameters.</summary>
public sealed class DREntityGroup : DataRowBase
{
    private int m_Id;
    private string m_Name = "";
    private int m_PoolParamId;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int PoolParamId => m_PoolParamId;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Name", ref m_Name);
        c.Int("PoolParamId", ref m_PoolParamId);
    }
}
