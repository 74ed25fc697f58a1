/*
 * Holds one screen's settings as private fields that outside code reads through get-only
 * properties; GameRowKinds registers the factory for these rows, and Columns ties each field to
 * its column name.
 */
namespace Data;

/// <summary>A screen: template name, UI group, and whether it may open twice or pauses what it covers.</summary>
public sealed class DRUIForm : DataRowBase
{
    private int m_Id;
    private string m_Name = "";
    private int m_UIGroupId;
    private int m_AssetId;
    private bool m_AllowMultiInstance;
    private bool m_PauseCoveredUIForm;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int UIGroupId => m_UIGroupId;
    public int AssetId => m_AssetId;
    public bool AllowMultiInstance => m_AllowMultiInstance;
    public bool PauseCoveredUIForm => m_PauseCoveredUIForm;

    /// <summary>
    /// Fields go by ref so the visitor can assign them; a new column needs its field, its property
    /// and a line here.
    /// </summary>
    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Name", ref m_Name);
        c.Int("UIGroupId", ref m_UIGroupId);
        c.Int("AssetId", ref m_AssetId);
        c.Bool("AllowMultiInstance", ref m_AllowMultiInstance);
        c.Bool("PauseCoveredUIForm", ref m_PauseCoveredUIForm);
    }
}
