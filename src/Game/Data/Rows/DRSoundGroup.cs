/*
 * Holds one sound group's row, with Columns as the single list of fields used for both reading and
 * writing, so the two directions cannot drift apart.
 */
namespace Data;

/// <summary>A sound group of the sound module; the group named "Music" takes its sounds from the music path.</summary>
public sealed class DRSoundGroup : DataRowBase
{
    private int m_Id;
    private string m_Name = "";
    private int m_SoundAgentCount;
    private bool m_AvoidBeingReplacedBySamePriority;
    private bool m_Mute;
    private float m_Volume;

    public override int Id => m_Id;
    public string Name => m_Name;
    public int SoundAgentCount => m_SoundAgentCount;
    public bool AvoidBeingReplacedBySamePriority => m_AvoidBeingReplacedBySamePriority;
    public bool Mute => m_Mute;
    public float Volume => m_Volume;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Name", ref m_Name);
        c.Int("SoundAgentCount", ref m_SoundAgentCount);
        // In binary rows these two flags are one byte each, any nonzero value meaning true; text
        // rows need the words true or false.
        c.Bool("AvoidBeingReplacedBySamePriority", ref m_AvoidBeingReplacedBySamePriority);
        c.Bool("Mute", ref m_Mute);
        c.Float("Volume", ref m_Volume);
    }
}
