using Game.UI.Localization;

namespace Game.Gameplay.Holes;

/// <summary>
/// The hole's size label for each size, made once per runtime: each growth made a new string in the middle of play,
/// and every level's hole grows through the same sizes. Made again when the dictionary's text for it is another
/// (a language switched, the dictionary read again).
/// </summary>
public sealed class SizeLabels
{
    private readonly Dictionary<int, string> m_Texts = new();
    private string? m_Format;

    public static SizeLabels For(EngineRuntime runtime) => runtime.Services.GetOrAdd(static () => new SizeLabels());

    public string Text(int level)
    {
        var localization = GameCenter.Localization;
        var format = localization.GetLocalStr(Hole.SizeKey);
        if (!ReferenceEquals(format, m_Format))
        {
            m_Texts.Clear();
            m_Format = format;
        }
        if (!m_Texts.TryGetValue(level, out var text))
            m_Texts[level] = text = localization.GetLocalStr(Hole.SizeKey, level.ToString(CultureInfo.InvariantCulture));
        return text;
    }
}
