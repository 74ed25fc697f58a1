/*
 * Holds one set of sound play parameters, exposed read-only and moved in or out by Columns.
 * Nothing is range-checked here, so values arrive just as the table gives them.
 */
namespace Data;

/// <summary>A set of play parameters for the sound module.</summary>
public sealed class DRSoundPlayParam : DataRowBase
{
    private int m_Id;
    private float m_Time;
    private bool m_Mute;
    private bool m_Loop;
    private int m_Priority;
    private float m_Volume;
    private float m_FadeInSeconds;
    private float m_Pitch;
    private float m_PanStereo;
    private float m_SpatialBlend;
    private float m_MaxDistance;
    private float m_DopplerLevel;

    public override int Id => m_Id;
    public float Time => m_Time;
    public bool Mute => m_Mute;
    public bool Loop => m_Loop;
    public int Priority => m_Priority;
    public float Volume => m_Volume;
    public float FadeInSeconds => m_FadeInSeconds;
    public float Pitch => m_Pitch;
    public float PanStereo => m_PanStereo;
    public float SpatialBlend => m_SpatialBlend;
    public float MaxDistance => m_MaxDistance;
    public float DopplerLevel => m_DopplerLevel;

    /// <summary>
    /// Twelve columns in table order. A text row that ends after MaxDistance fails with column 11,
    /// DopplerLevel, reported as missing, since counting starts at 0.
    /// </summary>
    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.Float("Time", ref m_Time);
        c.Bool("Mute", ref m_Mute);
        c.Bool("Loop", ref m_Loop);
        c.Int("Priority", ref m_Priority);
        // From here on there are seven floats, 28 bytes in a binary row with nothing to tell them
        // apart, so a changed order would load without an error but with the values mixed up.
        c.Float("Volume", ref m_Volume);
        c.Float("FadeInSeconds", ref m_FadeInSeconds);
        c.Float("Pitch", ref m_Pitch);
        c.Float("PanStereo", ref m_PanStereo);
        c.Float("SpatialBlend", ref m_SpatialBlend);
        c.Float("MaxDistance", ref m_MaxDistance);
        c.Float("DopplerLevel", ref m_DopplerLevel);
    }
}
