namespace Data;

/// <summary>A kind of level object: the asset it is made from, its entity group (also the asset sub-folder) and load priority.</summary>
public sealed class DREntity : DataRowBase
{
    private int m_Id;
    private string m_AssetName = "";
    private string m_EntityGroup = "";
    private int m_Priority;

    public override int Id => m_Id;
    public string AssetName => m_AssetName;
    public string EntityGroup => m_EntityGroup;
    public int Priority => m_Priority;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("AssetName", ref m_AssetName);
        c.String("EntityGroup", ref m_EntityGroup);
        c.Int("Priority", ref m_Priority);
    }
}
