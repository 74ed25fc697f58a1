namespace Data;

/// <summary>A UI group: name (also the template sub-folder of its screens) and drawing depth.</summary>
public sealed class DRUIGroup : DataRowBase
{
    private int m_Id;
    private string m_Name = "";
    private int m_Depth;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int Depth => m_Depth;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Name", ref m_Name);
        c.Int("Depth", ref m_Depth);
    }
}
