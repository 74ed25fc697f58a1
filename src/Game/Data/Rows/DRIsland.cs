namespace Data;

/// <summary>An island: the localization key of its name and the player level from which it is reached.</summary>
public sealed class DRIsland : DataRowBase
{
    private int m_Id;
    private string m_Name = "";
    private int m_Level;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int Level => m_Level;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Name", ref m_Name);
        c.Int("Level", ref m_Level);
    }
}
