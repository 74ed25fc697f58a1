using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Game.Gameplay.Level;

namespace Game.Editor.Scene;

/// <summary>
/// The level's template entries (entity 57): the templates placed in the level and where, saved with it as its
/// template list, each shown by a floating name label above its place.
/// </summary>
public sealed class EditorTemplateContent : Gameplay.Entities.Entity
{
    /// <summary>Where a label floats from its template's centre.</summary>
    public static readonly Vector3 LabelOffset = new(0, 10, 3);

    /// <summary>Logical pixels of label height per unit of the label's font size.</summary>
    public const float PixelsPerFontUnit = 4f;

    private readonly List<LevelTemplateModel> m_Templates = new();
    private readonly List<EditorTemplateInfo> m_Labels = new();

    public IReadOnlyList<LevelTemplateModel> Templates => m_Templates;
    public IReadOnlyList<EditorTemplateInfo> Labels => m_Labels;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        ClearTemplates();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        ClearTemplates();
        base.OnHide(isShutdown, userData);
    }

    public void Add(LevelTemplateModel template)
    {
        m_Templates.Add(template);
        var go = new GameObject(Runtime, "Template " + template.templateName);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var info = go.AddComponent(new EditorTemplateInfo { Template = template });
        info.SetView();
        m_Labels.Add(info);
    }

    public void Remove(LevelTemplateModel template)
    {
        m_Templates.Remove(template);
        var label = m_Labels.FirstOrDefault(l => l.Template == template);
        if (label == null) return;
        m_Labels.Remove(label);
        EngineObject.Destroy(label.GameObject);
    }

    public void ResetTemplatesInfo(IEnumerable<LevelTemplateModel> templates)
    {
        ClearTemplates();
        foreach (var t in templates.ToList()) Add(t);
    }

    public void ClearTemplates()
    {
        foreach (var label in m_Labels) EngineObject.Destroy(label.GameObject);
        m_Labels.Clear();
        m_Templates.Clear();
    }

    /// <summary>A new list of the entries, in the order they were placed.</summary>
    public List<LevelTemplateModel> GetTemplatesModel() => new(m_Templates);
}

/// <summary>
/// The name label of one placed template: over its centre, sized each frame by the camera's field of view
/// (clamped to 3..12), so that it shrinks as the view closes in. A placement that follows the pointer moves it.
/// </summary>
public sealed class EditorTemplateInfo : Behaviour
{
    public LevelTemplateModel Template { get; init; } = new();
    private WorldLabel? _name;

    /// <summary>The label's font size: the field of view of the camera drawing, clamped.</summary>
    public float FontSize { get; private set; } = 12;

    public WorldLabel? Label => _name;

    public override UpdatePhase Phase => UpdatePhase.Late;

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

    protected override void LateUpdate()
    {
        // A preview moves its template's centre with the pointer; the label follows.
        Transform.Position = Template.center + EditorTemplateContent.LabelOffset;
        UpdateFontSize();
    }
}
