namespace Data;

/// <summary>A product kind: model scale and size, score, heaviness, unlock level, fall gravity and its editor classes.</summary>
public sealed class DRProduct : DataRowBase
{
    private int m_Id;
    private float m_Scale;
    private string m_Size = "";
    private int m_Score;
    private bool m_UnlockOthers;
    private int m_UnlockLevel;
    private float m_Gravity;
    private int m_Color;
    private int m_Group;
    private bool m_IgnoreOverlap;

    public override int Id => m_Id;
    public float Scale => m_Scale;
    /// <summary>Unscaled size as "x;y;z".</summary>
    public string Size => m_Size;
    public int Score => m_Score;
    public bool UnlockOthers => m_UnlockOthers;
    public int UnlockLevel => m_UnlockLevel;
    public float Gravity => m_Gravity;
    public int Color => m_Color;
    public int Group => m_Group;
    public bool IgnoreOverlap => m_IgnoreOverlap;

    /// <summary>The size cell as a vector: unparsable or missing parts read as 0, parts after the third are ignored.</summary>
    public Vector3 SizeVector => ParseSize(m_Size);

    public static Vector3 ParseSize(string cell)
    {
        var result = new float[3];
        if (!string.IsNullOrEmpty(cell))
        {
            var parts = cell.Split(';');
            for (var i = 0; i < 3 && i < parts.Length; i++)
                if (float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
                    result[i] = v;
        }
        return new Vector3(result[0], result[1], result[2]);
    }

    protected internal override void Columns(IRowColumns c)
    {
        c.Int("Id", ref m_Id);
        c.Float("Scale", ref m_Scale);
        c.String("Size", ref m_Size);
        c.Int("Score", ref m_Score);
        c.Bool("UnlockOthers", ref m_UnlockOthers);
        c.Int("UnlockLevel", ref m_UnlockLevel);
        c.Float("Gravity", ref m_Gravity);
        c.Int("Color", ref m_Color);
        c.Int("Group", ref m_Group);
        c.Bool("IgnoreOverlap", ref m_IgnoreOverlap);
    }
}
