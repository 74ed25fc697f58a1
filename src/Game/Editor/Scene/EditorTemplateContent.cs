using Engine.Rendering;
using Game.Gameplay.Entities;

namespace Game.Editor.Scene;

/// <summary>The show data of one template label: the level's template entry it names.</summary>
public sealed class TemplateInfoData : EntityData
{
    public TemplateInfoData(LevelTemplateModel templateModel) : base((int)EnumEntity.EditorTemplateInfo) => TemplateModel = templateModel;

    public LevelTemplateModel TemplateModel { get; }
}

/// <summary>
/// The level's template entries (entity 57): the templates placed in the level and where, saved with it as its
/// template list, each shown by a floating name label (an entity of its own, attached here) above its place.
/// </summary>
public sealed class EditorTemplateContent : Gameplay.Entities.Entity
{
    /// <summary>Where a label floats from its template's centre.</summary>
    public static readonly Vector3 LabelOffset = new(0, 10, 3);

    /// <summary>Logical pixels of label height per unit of the label's font size.</summary>
    public const float PixelsPerFontUnit = 4f;

    private readonly List<EditorTemplateInfo> m_Labels = new();

    /// <summary>The template entries, in the order their labels were attached.</summary>
    public IReadOnlyList<LevelTemplateModel> Templates => m_Labels.Select(l => l.Template).ToList();
    public IReadOnlyList<EditorTemplateInfo> Labels => m_Labels;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        ClearTemplates();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        m_Labels.Clear();
        base.OnHide(isShutdown, userData);
    }

    protected override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData)
    {
        base.OnAttached(childEntity, parentTransform, userData);
        if (childEntity is EditorTemplateInfo label && !m_Labels.Contains(label)) m_Labels.Add(label);
    }

    protected override void OnDetached(EntityLogic childEntity, object? userData)
    {
        base.OnDetached(childEntity, userData);
        if (childEntity is EditorTemplateInfo label) m_Labels.Remove(label);
    }

    /// <summary>Shows the label of one more template entry; the label attaches itself here.</summary>
    public void Add(LevelTemplateModel template) => GameCenter.Entity?.ShowEntity(EnumEntity.EditorTemplateInfo, new TemplateInfoData(template));

    public void Remove(LevelTemplateModel template) => m_Labels.FirstOrDefault(l => l.Template == template)?.Hide();

    public void ResetTemplatesInfo(IEnumerable<LevelTemplateModel> templates)
    {
        var list = templates.ToList();
        ClearTemplates();
        foreach (var t in list) Add(t);
    }

    /// <summary>Hides every label, the last first.</summary>
    public void ClearTemplates()
    {
        for (var i = m_Labels.Count - 1; i >= 0; i--) m_Labels[i].Hide();
        m_Labels.Clear();
    }

    /// <summary>A new list of the entries, in the order they were placed.</summary>
    public List<LevelTemplateModel> GetTemplatesModel() => m_Labels.Select(l => l.Template).ToList();
}

/// <summary>
/// The name label of one placed template: over its centre, sized each frame by the camera's field of view
/// (clamped to 3..12), so that it shrinks as the view closes in. A placement that follows the pointer moves it.
/// </summary>
public sealed class EditorTemplateInfo : Gameplay.Entities.Entity
{
    private WorldLabel? _name;

    public LevelTemplateModel Template { get; private set; } = new();

    /// <summary>The label's font size: the field of view of the camera drawing, clamped.</summary>
    public float FontSize { get; private set; } = 12;

    public WorldLabel? Label => _name;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Template = (userData as TemplateInfoData)?.TemplateModel ?? new LevelTemplateModel();
        this.AttachTo((int)EnumEntity.EditorTemplateContent);
        SetView();
    }

    public void SetView()
    {
        _name ??= GameObject.AddComponent(new WorldLabel { Color = new Color(1f, 0.95f, 0.55f) });
        Transform.Position = Template.center + EditorTemplateContent.LabelOffset;
        _name.Text = Template.templateName;
        UpdateFontSize();
    }

    public static float FontSizeFor(float fieldOfView) => Math.Clamp(fieldOfView, 3f, 12f);

    public void UpdateFontSize()
    {
        FontSize = FontSizeFor(Camera.FindMain(Runtime)?.FieldOfView ?? 60f);
        if (_name != null) _name.FontSize = FontSize * EditorTemplateContent.PixelsPerFontUnit;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // A preview moves its template's centre with the pointer; the label follows.
        Transform.Position = Template.center + EditorTemplateContent.LabelOffset;
        UpdateFontSize();
    }
}
