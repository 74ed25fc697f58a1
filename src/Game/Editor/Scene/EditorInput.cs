using Engine.Input;
using Game.Editor.Forms;
using Game.Gameplay.Ground;
using Game.Gameplay.Products;

namespace Game.Editor.Scene;

/// <summary>
/// The editor's pointer and keys, mapped as its tips announce. Terrain and rags: a left drag paints the rectangle
/// between the press and the release. Placing: the preview follows the pointer, a left click puts it down, a
/// right click takes it away. Editing: a left click picks a product, a left drag from empty table draws a box
/// and selects what is inside, a drag that starts on the selection moves it, Del deletes, a right click deselects,
/// Shift with a left click captures a template at the clicked point, Command (or Ctrl)+D copies the selection,
/// Command+Z takes back the last placement. Camera: a left drag turns, a right drag pans, Command+R resets.
/// Presses on the panels (the top and bottom bands and the side lists), while a dialog is open or while a field is
/// being typed in belong to the UI.
/// </summary>
public sealed class EditorInput : Behaviour
{
    /// <summary>The screen bands the form's panels cover (logical pixels from the top and from the bottom).</summary>
    public const float TopPanelHeight = 610f;
    public const float BottomPanelHeight = 330f;
    private const float ClickDistance = 12f;

    public EditorView? View { get; init; }
    public EditorCamera? Camera { get; init; }

    private bool m_LeftOnView;
    private bool m_RightOnView;
    private Vector2 m_PressAt;
    private Vector2 m_LastPointer;
    private bool m_MovingSelection;
    private bool m_Boxing;

    /// <summary>The box being drawn over the view, in logical pixels (start and current corner), while box-selecting.</summary>
    public (Vector2 Start, Vector2 Current)? Box => m_Boxing ? (m_PressAt, m_LastPointer) : null;

    public override UpdatePhase Phase => UpdatePhase.Input;

    protected override void Update()
    {
        var view = View;
        if (view == null || Camera == null) return;
        var input = Runtime.Input;
        if (UiBusy())
        {
            m_LeftOnView = m_RightOnView = m_Boxing = m_MovingSelection = false;
            view.SelectionBox?.Hide();
            return;
        }
        Keys(view, input);
        var pos = input.PointerPosition;
        var onView = input.PointerInside && pos.Y > TopPanelHeight && pos.Y < EngineRuntime.LogicalHeight - BottomPanelHeight && !view.IsOverSidePanel(pos);
        if (input.PointerDown)
        {
            m_LeftOnView = onView;
            m_PressAt = m_LastPointer = pos;
            if (onView) LeftDown(view, input, pos);
        }
        if (input.SecondaryDown)
        {
            m_RightOnView = onView;
            m_LastPointer = pos;
            if (onView) RightClick(view);
        }
        if (input.PointerHeld && m_LeftOnView) LeftDrag(view, pos);
        if (input.SecondaryHeld && m_RightOnView && view.CurState == LevelEditorType.CameraRotate) Camera.Pan(pos - m_LastPointer);
        if (input.PointerUp && m_LeftOnView)
        {
            m_LeftOnView = false;
            LeftUp(view, pos);
        }
        if (input.SecondaryUp) m_RightOnView = false;
        Hover(view, pos, onView);
        m_LastPointer = pos;
        if (m_Boxing) view.SelectionBox?.UpdateSelection(m_PressAt, pos);
        else view.SelectionBox?.Hide();
    }

    // A dialog, an expanded list or a focused field takes the pointer and the keys.
    private bool UiBusy()
    {
        var ui = GameCenter.UI;
        if (ui != null && (UIExtension.HasUIForm(ui, EnumUIForm.EditorDialogView) || UIExtension.HasUIForm(ui, EnumUIForm.EditorSaveTemplateView))) return true;
        foreach (var field in Runtime.FindObjectsOfType<InputField>())
            if (field.IsFocused) return true;
        foreach (var list in Runtime.FindObjectsOfType<Dropdown>())
            if (list.IsExpanded) return true;
        return false;
    }

    private void Keys(EditorView view, InputState input)
    {
        var command = input.IsKeyHeld(Key.Control);
        if (input.WasKeyPressed(Key.Delete) && view.CurState == LevelEditorType.ItemEdit) view.DeleteSelected();
        if (input.WasKeyPressed(Key.Delete) && view.CurState == LevelEditorType.DecorationEdit) view.DeleteSelectedDecorations();
        if (command && input.WasKeyPressed(Key.D) && view.CurState == LevelEditorType.ItemEdit) view.DuplicateTemplate();
        if (command && input.WasKeyPressed(Key.Z)) view.Revocation();
        if (command && input.WasKeyPressed(Key.R)) Camera!.Reset();
        if (input.WasKeyPressed(Key.Escape))
        {
            view.CancelPlacement();
            view.CancelSelected();
        }
    }

    private void LeftDown(EditorView view, InputState input, Vector2 pos)
    {
        m_MovingSelection = m_Boxing = false;
        if (view.CurState == LevelEditorType.DecorationEdit)
        {
            var decoration = PickDecoration(view, pos);
            if (decoration != null && !view.SelectedDecorations.Contains(decoration)) view.SelectDecorations(new List<DecorationModel> { decoration });
            m_MovingSelection = decoration != null;
            m_Boxing = decoration == null;
            return;
        }
        if (view.CurState != LevelEditorType.ItemEdit) return;
        var picked = Pick(view, pos);
        if (input.IsKeyHeld(Key.Shift))
        {
            // Capture: the clicked point of the table is the template's origin.
            if (Camera!.GroundPoint(pos) is { } origin) view.CreateTemplate(origin);
            m_LeftOnView = false;
            return;
        }
        if (picked != null && view.SelectedProducts.Contains(picked))
        {
            m_MovingSelection = true;
            return;
        }
        if (picked != null)
        {
            view.SelectProducts(new List<Product> { picked });
            m_MovingSelection = true;
            return;
        }
        m_Boxing = true;
    }

    private void LeftDrag(EditorView view, Vector2 pos)
    {
        var delta = pos - m_LastPointer;
        if (delta == Vector2.Zero) return;
        if (view.CurState == LevelEditorType.CameraRotate) Camera!.Rotate(new Vector2(delta.X, delta.Y));
        // Screen y runs down here; a drag up moves the selection away from the camera (+z).
        else if (m_MovingSelection && view.CurState == LevelEditorType.DecorationEdit) view.MoveSelectedDecorations(new Vector3(delta.X, -delta.Y, 0));
        else if (m_MovingSelection) view.MoveSelectedProducts(new Vector3(delta.X, -delta.Y, 0));
    }

    private void LeftUp(EditorView view, Vector2 pos)
    {
        var clicked = Vector2.Distance(pos, m_PressAt) <= ClickDistance;
        switch (view.CurState)
        {
            case LevelEditorType.TerrainEdit:
            case LevelEditorType.RagEdit:
                Paint(view, pos);
                break;
            case LevelEditorType.ItemPlace:
                if (clicked && view.IsPlacing) view.ConfirmPlacement();
                break;
            case LevelEditorType.DecorationPlace:
                if (clicked && Camera!.GroundPoint(pos) is { } at) view.PlaceDecoration(new Vector2(at.X, at.Z));
                break;
            case LevelEditorType.DecorationEdit when m_Boxing:
                m_Boxing = false;
                if (!clicked) view.SelectDecorations(DecorationsInBox(view, m_PressAt, pos));
                else view.CancelSelectedDecorations();
                break;
            case LevelEditorType.ItemEdit when m_Boxing:
                m_Boxing = false;
                if (!clicked) view.SelectProducts(InBox(view, m_PressAt, pos));
                else view.CancelSelected();
                break;
        }
        m_MovingSelection = false;
    }

    private void RightClick(EditorView view)
    {
        if (view.CurState == LevelEditorType.ItemPlace) view.CancelPlacement();
        else if (view.CurState == LevelEditorType.ItemEdit) view.CancelSelected();
        else if (view.CurState == LevelEditorType.DecorationEdit) view.CancelSelectedDecorations();
    }

    /// <summary>The decoration nearest to the table point under the pointer, within a cell's half width.</summary>
    private DecorationModel? PickDecoration(EditorView view, Vector2 pos)
    {
        if (Camera!.GroundPoint(pos) is not { } g || view.EditorTerrain is not { } terrain) return null;
        var at = new Vector2(g.X, g.Z);
        return terrain.Grid.Decorations.Where(d => Vector2.Distance(d.pos, at) <= 1.2f).OrderBy(d => Vector2.Distance(d.pos, at)).FirstOrDefault();
    }

    private List<DecorationModel> DecorationsInBox(EditorView view, Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var result = new List<DecorationModel>();
        foreach (var d in view.EditorTerrain?.Grid.Decorations ?? new List<DecorationModel>())
            if (Camera!.ScreenPoint(new Vector3(d.pos.X, 0, d.pos.Y)) is { } s && s.X >= min.X && s.X <= max.X && s.Y >= min.Y && s.Y <= max.Y) result.Add(d);
        return result;
    }

    // The preview follows the pointer over the table and goes when the pointer is over a panel.
    private void Hover(EditorView view, Vector2 pos, bool onView)
    {
        if (view.CurState != LevelEditorType.ItemPlace) return;
        if (!onView)
        {
            view.CancelPlacement();
            return;
        }
        if (Camera!.GroundPoint(pos) is not { } ground) return;
        if (!view.IsPlacing) view.PlaceItem(ground);
        else view.UpdatePlacedItemsPosition(ground);
    }

    private void Paint(EditorView view, Vector2 end)
    {
        if (Camera!.GroundPoint(m_PressAt) is not { } a || Camera.GroundPoint(end) is not { } b) return;
        var terrain = view.EditorTerrain;
        if (terrain == null) return;
        var from = TileHelper.GetTileIndex(a);
        var to = TileHelper.GetTileIndex(b);
        if (view.CurState == LevelEditorType.RagEdit) terrain.Grid.DrawRags(from, to, view.CurrentRagId);
        else terrain.Grid.DrawTiles(from, to);
    }

    /// <summary>The product under a screen point: the nearest whose bounds the pointer's ray passes through.</summary>
    private Product? Pick(EditorView view, Vector2 pos)
    {
        var ground = Camera!.GroundPoint(pos);
        var eye = Camera.Transform.Position;
        if (ground == null) return null;
        var dir = Vector3.Normalize(ground.Value - eye);
        Product? best = null;
        var bestT = float.MaxValue;
        foreach (var p in view.EditorDesktop?.Products ?? Array.Empty<Product>())
        {
            if (!p.Shown) continue;
            var (min, max) = p.Bounds;
            if (RayBox(eye, dir, min, max) is { } t && t < bestT) (best, bestT) = (p, t);
        }
        return best;
    }

    private static float? RayBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max)
    {
        float tMin = 0, tMax = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = dir[i];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < min[i] || o > max[i]) return null;
                continue;
            }
            var t1 = (min[i] - o) / d;
            var t2 = (max[i] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }

    private List<Product> InBox(EditorView view, Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var result = new List<Product>();
        foreach (var p in view.EditorDesktop?.Products ?? Array.Empty<Product>())
        {
            if (!p.Shown || Camera!.ScreenPoint(p.Transform.Position) is not { } s) continue;
            if (s.X >= min.X && s.X <= max.X && s.Y >= min.Y && s.Y <= max.Y) result.Add(p);
        }
        return result;
    }
}
