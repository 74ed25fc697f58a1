namespace Data;

/// <summary>Display names of the colour and group classes the level editor filters products by.</summary>
public sealed class DRProductFilter : DataRowBase
{
    private int m_Id;
    private string m_Color = "";
    private string m_Group = "";

    public override int Id => m_Id;
    public string Color => m_Color;
    public string Group => m_Group;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Color", ref m_Color);
        c.String("Group", ref m_Group);
    }
}
