using Game.Gameplay.Level;

namespace Game.Editor.Scene;

/// <summary>
/// The level's template entries (entity 57): the templates placed in the level and where, saved with it as its
/// template list.
/// </summary>
public sealed class EditorTemplateContent : Gameplay.Entities.Entity
{
    private readonly List<LevelTemplateModel> m_Templates = new();

    public IReadOnlyList<LevelTemplateModel> Templates => m_Templates;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_Templates.Clear();
    }

    public void Add(LevelTemplateModel template) => m_Templates.Add(template);

    public void Remove(LevelTemplateModel template) => m_Templates.Remove(template);

    public void ResetTemplatesInfo(IEnumerable<LevelTemplateModel> templates)
    {
        m_Templates.Clear();
        m_Templates.AddRange(templates);
    }

    /// <summary>A new list of the entries, in the order they were placed.</summary>
    public List<LevelTemplateModel> GetTemplatesModel() => new(m_Templates);
}
