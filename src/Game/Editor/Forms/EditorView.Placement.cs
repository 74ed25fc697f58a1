using Game.Editor.Placement;
using Game.Editor.Templates;
using Game.Gameplay.Entities;
using Game.Gameplay.Products;

namespace Game.Editor.Forms;

/// <summary>Placing products and templates in shapes: a preview that follows the pointer until it is confirmed or cancelled.</summary>
public sealed partial class EditorView
{
    private ItemPlaceType _itemPlaceType = ItemPlaceType.Single;
    private Vector3 _itemPlaceArgs = new(3, 3, 1);
    private Vector3 _itemPlaceIntervalArgs;
    private Vector3 _itemPlaceAngleArgs;
    private Vector3 _itemPlaceItemAngleArgs;
    private Vector3 _itemPlaceOffsetArgs;
    private bool _isFill;
    private readonly List<Product> _placedProducts = new();
    // Template entries a preview placed: they go with the preview when it is cancelled or replaced.
    private readonly List<LevelTemplateModel> _placedTemplates = new();
    private bool _isPlacing;
    // Products a placement shows are a preview until the placement is put down.
    private bool m_ShowingPreview;
    // The template entries of the placement put down last: undo takes them back with its products.
    private List<LevelTemplateModel> m_LastPlacedTemplates = new();
    private Vector3 _lastPlacementPosition;

    public bool IsPlacing => _isPlacing;
    public IReadOnlyList<Product> PlacedProducts => _placedProducts;
    public ItemPlaceType ItemPlaceType => _itemPlaceType;

    /// <summary>Sets the shape and its values as the placement panel would (counts whole numbers, spacing, angles, offset).</summary>
    public void SetPlacement(ItemPlaceType type, Vector3 counts, Vector3? spacing = null, Vector3 shapeAngle = default, Vector3 itemAngle = default,
        Vector3 offset = default, bool fill = false)
    {
        SetDesktopEdit(type);
        _itemPlaceArgs = counts;
        if (spacing != null) _itemPlaceIntervalArgs = spacing.Value;
        _itemPlaceAngleArgs = shapeAngle;
        _itemPlaceItemAngleArgs = itemAngle;
        _itemPlaceOffsetArgs = offset;
        _isFill = fill;
        CancelPlacement();
        BuildPlacementRows();
    }

    /// <summary>Rebuilds the placement panel for a shape; the spacing goes back to the selected product's size.</summary>
    public void SetDesktopEdit(ItemPlaceType type)
    {
        // A preview of the old shape or product goes; the next pointer move shows the new one.
        CancelPlacement();
        _itemPlaceIntervalArgs = GameCenter.Data?.GetData<global::Data.DataProduct>().GetProductSize(SelectedProductId) ?? Vector3.One;
        _itemPlaceType = type;
        BuildPlacementRows();
    }

    /// <summary>The values each shape takes, in panel order: its label and which part of the shape values it sets.</summary>
    private static readonly IReadOnlyDictionary<ItemPlaceType, (string Label, int Part)[]> ShapeRows = new Dictionary<ItemPlaceType, (string, int)[]>
    {
        [ItemPlaceType.Single] = Array.Empty<(string, int)>(),
        [ItemPlaceType.Cube] = new[] { ("长", 0), ("宽", 1), ("高", 2) },
        [ItemPlaceType.Pyramid] = new[] { ("高", 2) },
        [ItemPlaceType.Triangle] = new[] { ("长", 0), ("高", 2) },
        [ItemPlaceType.Circle] = new[] { ("数量", 0), ("半径", 1) },
        [ItemPlaceType.MultiCorner] = new[] { ("角数量", 0), ("高", 2) },
        [ItemPlaceType.Spiral] = new[] { ("数量", 0), ("半径", 1) },
    };

    /// <summary>
    /// The placement panel: the shape list, the shape's own values (whole numbers), the spacing for every shape but
    /// Single, the two angles and the offset; in the template-creation mode the generation rows follow.
    /// </summary>
    private void BuildPlacementRows()
    {
        var rows = m_DesktopRows;
        if (rows == null) return;
        rows.Clear();
        rows.Dropdown<ItemPlaceType>("ddItemPlaceType", "摆放方式", _itemPlaceType, SetDesktopEdit);
        foreach (var (label, part) in ShapeRows.GetValueOrDefault(_itemPlaceType, Array.Empty<(string, int)>()))
            rows.Input(label, label, Numbers.Text((int)Part(_itemPlaceArgs, part)), t => _itemPlaceArgs = WithPart(_itemPlaceArgs, part, Numbers.Int(t)));
        // The switch shows the flag the pyramid is built with, which keeps its value across rebuilds.
        if (_itemPlaceType == ItemPlaceType.Pyramid) rows.Toggle("是否填充", "是否填充", _isFill, on => _isFill = on);
        if (_itemPlaceType != ItemPlaceType.Single)
            rows.Input("间距", "间距(x;y;z)", Numbers.Text(_itemPlaceIntervalArgs), t => _itemPlaceIntervalArgs = Numbers.Vector(t));
        rows.Input("整体角度", "整体角度(x;y;z)", Numbers.Text(_itemPlaceAngleArgs), t => _itemPlaceAngleArgs = Numbers.Vector(t));
        rows.Input("物体角度", "物体角度(x;y;z)", Numbers.Text(_itemPlaceItemAngleArgs), t => _itemPlaceItemAngleArgs = Numbers.Vector(t));
        rows.Input("偏移", "偏移(x;y;z)", Numbers.Text(_itemPlaceOffsetArgs), t => _itemPlaceOffsetArgs = Numbers.Vector(t));
        if (CurState == LevelEditorType.TemplateCreate) ShowTemplateCreateView();
    }

    private static float Part(Vector3 v, int part) => part switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithPart(Vector3 v, int part, float value) => part switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>The product list chose a product: it becomes the one placed, the panel and template list follow.</summary>
    public void OnSelectedProductChanged(int productId)
    {
        SelectedProductId = productId;
        SetDesktopEdit(_itemPlaceType);
        SetTemplateList();
        ChangeSelectedProduct();
    }

    /// <summary>Shows a new placement of the current shape at the pointer position (the previous preview goes).</summary>
    public void PlaceItem(Vector3 pos)
    {
        HidePreview();
        _isPlacing = true;
        var anchor = pos + _itemPlaceOffsetArgs;
        _lastPlacementPosition = anchor;
        var args = new ShapeArgs(_itemPlaceType, _itemPlaceArgs, _itemPlaceIntervalArgs, _itemPlaceAngleArgs, _itemPlaceItemAngleArgs, _isFill);
        var points = PlacementShapes.Points(args, anchor, out var error);
        if (error.Length > 0) Log.Error(error);
        m_ShowingPreview = true;
        try
        {
            foreach (var p in points) ShowTemplate(p.Position, p.ItemRotation, p.TemplateRotation);
        }
        finally
        {
            m_ShowingPreview = false;
        }
    }

    /// <summary>One point of a placement: a template point being recorded, the selected product, or the selected template.</summary>
    public void ShowTemplate(Vector3 pos, Vector3 rot, Vector3 rotTemplate)
    {
        var desktop = EditorDesktop;
        if (_selectedTemplate == null)
        {
            if (CurState == LevelEditorType.TemplateCreate)
            {
                AddTemplateCache(SelectedProductId, pos, rot);
                return;
            }
            var shown = desktop?.ShowProduct(SelectedProductId, pos, rot, batch: !m_ShowingPreview);
            if (shown == null) return;
            _placedProducts.Add(shown);
            AdjustProductHeight(shown);
            return;
        }
        var entry = new LevelTemplateModel(_selectedTemplate, pos);
        EditorTemplateContent?.Add(entry);
        if (CurState != LevelEditorType.TemplateCreate) _placedTemplates.Add(entry);
        var own = new List<Product>();
        foreach (var placed in TemplateCapture.Place(_selectedTemplate, pos, rot, rotTemplate))
        {
            var shown = desktop?.ShowPlaced(placed, batch: !m_ShowingPreview);
            if (shown == null) continue;
            own.Add(shown);
            if (CurState != LevelEditorType.TemplateCreate) _placedProducts.Add(shown);
        }
        if (own.Count == 0) return;
        var lowest = own.Min(p => p.MinY);
        if (lowest < 0.01f)
            foreach (var p in own) p.Transform.Position += new Vector3(0, 0.01f - lowest, 0);
    }

    public void PreviewTemplate(Vector3 pos) => ShowTemplate(pos, Vector3.Zero, Vector3.Zero);

    /// <summary>Records one point into the template being generated.</summary>
    public void AddTemplateCache(int productId, Vector3 pos, Vector3 rot)
    {
        var entry = TemplateCapture.Entry(_templateModelCache.templateSingleModels, productId);
        entry.positions.Add(pos);
        entry.rotations.Add(EulerAngles.Normalise(rot));
    }

    /// <summary>The shown placement follows the pointer in x and z, its offset kept.</summary>
    public void UpdatePlacedItemsPosition(Vector3 pos)
    {
        if (!_isPlacing || _placedProducts.Count == 0) return;
        var anchor = new Vector3(pos.X + _itemPlaceOffsetArgs.X, _lastPlacementPosition.Y, pos.Z + _itemPlaceOffsetArgs.Z);
        var move = anchor - _lastPlacementPosition;
        _lastPlacementPosition = anchor;
        foreach (var p in _placedProducts)
            if (p.Shown) p.Transform.Position += move;
        foreach (var t in _placedTemplates) t.center += move;
    }

    public void ConfirmPlacement()
    {
        if (_placedProducts.Count > 0)
        {
            EditorDesktop?.SetLastBatch(_placedProducts);
            m_LastPlacedTemplates = new List<LevelTemplateModel>(_placedTemplates);
        }
        _isPlacing = false;
        _placedProducts.Clear();
        _placedTemplates.Clear();
    }

    public void CancelPlacement()
    {
        if (!_isPlacing) return;
        HidePreview();
        _isPlacing = false;
    }

    private void HidePreview()
    {
        foreach (var p in _placedProducts)
            if (p.Shown) p.Hide();
        _placedProducts.Clear();
        foreach (var t in _placedTemplates) EditorTemplateContent?.Remove(t);
        _placedTemplates.Clear();
    }

    /// <summary>Lifts a product whose lowest point is below 0.01 so that it stands on the table.</summary>
    public static void AdjustProductHeight(Product? product)
    {
        if (product == null || !product.Shown) return;
        var y = product.MinY;
        if (y < 0.01f) product.Transform.Position += new Vector3(0, 0.01f - y, 0);
    }

    /// <summary>Offers to replace the selected products by the chosen product (or template).</summary>
    public void ChangeSelectedProduct()
    {
        if (!IsSelected) return;
        EditorDialogView.Open(new EditorDialogData("是否替换选中物品？", "", "确认", "取消", ReplaceSelected, null));
    }

    private void ReplaceSelected()
    {
        for (var i = _selectedProducts.Count - 1; i >= 0; i--)
        {
            var p = _selectedProducts[i];
            if (p.TypeId == SelectedProductId) continue;
            var placed = EditorDesktop!.Placed(p);
            m_SelectionLook.Clear();
            p.Hide();
            _selectedProducts.RemoveAt(i);
            ShowTemplate(placed.Position, placed.Rotation, Vector3.Zero);
            ConfirmPlacement();
        }
        CancelSelected();
    }
}
