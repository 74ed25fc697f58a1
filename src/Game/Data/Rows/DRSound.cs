namespace Data;

/// <summary>A sound id: the asset name (without extension), its sound group and its play parameters.</summary>
public sealed class DRSound : DataRowBase
{
    private int m_Id;
    private string m_Name = "";
    private int m_SoundGroupId;
    private int m_SoundPlayParamId;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int SoundGroupId => m_SoundGroupId;
    public int SoundPlayParamId => m_SoundPlayParamId;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Name", ref m_Name);
        c.Int("SoundGroupId", ref m_SoundGroupId);
        c.Int("SoundPlayParamId", ref m_SoundPlayParamId);
    }
}
