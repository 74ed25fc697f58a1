namespace Data;

/// <summary>One hole level: its size, the experience to leave it, camera distance, speed and the level-up camera time.</summary>
public sealed class DRHole : DataRowBase
{
    private int m_Id;
    private float m_Scale;
    private int m_Score;
    private float m_CameraScale;
    private float m_Speed;
    private float m_LevelUpDuration;

    public override int Id => m_Id;
    public float Scale => m_Scale;
    public int Score => m_Score;
    public float CameraScale => m_CameraScale;
    public float Speed => m_Speed;
    public float LevelUpDuration => m_LevelUpDuration;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.Float("Scale", ref m_Scale);
        c.Int("Score", ref m_Score);
        c.Float("CameraScale", ref m_CameraScale);
        c.Float("Speed", ref m_Speed);
        c.Float("LevelUpDuration", ref m_LevelUpDuration);
    }
}
