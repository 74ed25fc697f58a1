namespace Game.Editor.Forms;

/// <summary>The editor's modes; each shows its own panels.</summary>
public enum LevelEditorType
{
    None = 0,
    TerrainEdit = 1,
    ItemPlace = 2,
    ItemEdit = 3,
    LevelConfig = 4,
    CameraRotate = 5,
    MakeLevel = 6,
    DecorationPlace = 7,
    DecorationEdit = 8,
    RagEdit = 9,
    TemplateCreate = 10,
}
