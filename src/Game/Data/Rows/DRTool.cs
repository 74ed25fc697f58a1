namespace Data;

/// <summary>A tool or booster: names, unlock level, where it is used (1 in a level, 2 before one), price and units.</summary>
public sealed class DRTool : DataRowBase
{
    private int m_Id;
    private string m_Name = "";
    private string m_DisplayName = "";
    private string m_Des = "";
    private int m_Level;
    private int m_Type;
    private int m_Price;
    private int m_Count;

    public override int Id => m_Id;
    public string Name => m_Name;
    /// <summary>Localization key of the shown name.</summary>
    public string DisplayName => m_DisplayName;
    /// <summary>Localization key of the description.</summary>
    public string Des => m_Des;
    public int Level => m_Level;
    public int Type => m_Type;
    public int Price => m_Price;
    public int Count => m_Count;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Name", ref m_Name);
        c.String("DisplayName", ref m_DisplayName);
        c.String("Des", ref m_Des);
        c.Int("Level", ref m_Level);
        c.Int("Type", ref m_Type);
        c.Int("Price", ref m_Price);
        c.Int("Count", ref m_Count);
    }
}
