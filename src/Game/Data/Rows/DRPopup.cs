/*
 * Holds one popup's row of limits, intervals, priority and switch. It only carries the values;
 * Columns moves them between the fields and a row reader or writer.
 */
namespace Data;

/// <summary>Pacing of one automatic home popup.</summary>
public sealed class DRPopup : DataRowBase
{
    private int m_Id;
    /// <summary>
    /// Starts empty rather than null because the binary writer encodes the string directly and
    /// would throw on null.
    /// </summary>
    private string m_Name = "";
    private int m_LevelLimit;
    private int m_LevelInterval;
    private int m_TimeInterval;
    private int m_PopupLimit;
    private int m_Priority;
    private bool m_Switch;
    private string m_Annotation = "";

    public override int Id => m_Id;
    public string Name => m_Name;
    public int LevelLimit => m_LevelLimit;
    public int LevelInterval => m_LevelInterval;
    public int TimeInterval => m_TimeInterval;
    public int PopupLimit => m_PopupLimit;
    public int Priority => m_Priority;
    public bool Switch => m_Switch;
    public string Annotation => m_Annotation;

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.String("Name", ref m_Name);
        // Five ints follow one another here, so two swapped lines would still parse and silently
        // exchange their values.
        c.Int("LevelLimit", ref m_LevelLimit);
        c.Int("LevelInterval", ref m_LevelInterval);
        c.Int("TimeInterval", ref m_TimeInterval);
        c.Int("PopupLimit", ref m_PopupLimit);
        c.Int("Priority", ref m_Priority);
        c.Bool("Switch", ref m_Switch);
        c.String("Annotation", ref m_Annotation);
    }
}
