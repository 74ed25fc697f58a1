using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content.Images;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Engine.Routines;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using FrameworkRuntime;

namespace Showcase.Previews;

/// <summary>
/// The designer's preview tool: every product model is a child of one holder and one is shown at a time. The
/// designer turns it with the left mouse button, nudges it with the arrow keys, types an exact rotation and
/// scale or a list number or product id to jump to, and confirms a picture: the product as the screen shows it
/// inside the frame at the top left, 312 x 312 pixels over a transparent ground, written to the data folder as
/// "Product_{id}.png"; the next product is shown after it. Every reference is set by the scene that holds it.
/// </summary>
public sealed class ProductPreviewGenerator : Behaviour
{
    /// <summary>The side of a picture in pixels.</summary>
    public const int Size = 312;

    /// <summary>The picture's rectangle on the logical screen: 42 pixels from the left, its top 54 below the top.</summary>
    public const int CaptureLeft = 42, CaptureTop = 54;

    public const string ChildPrefix = "Product_";

    public Transform? tsfProduct;
    public GameObject? tsfBg;
    public Camera? rawCamera;
    public Material? outlineMaterial;
    public Button? btnOutput;
    public GameObject? _goConfirmPanel;
    public Button? _btnConfirm, _btnCancel, _btnPrev, _btnNext;
    public InputField? indexInputField, idInputField;
    public InputField? _ifXPos, _ifYPos, _ifZPos, _ifScale;
    public Label? txtCurrent, txtStatus;

    /// <summary>Degrees of turn per pixel of mouse movement and second.</summary>
    public float rotationSpeed = 10f;

    /// <summary>Scene units per second an arrow key moves the shown product.</summary>
    public float positionAdjustSpeed = 0.1f;

    private bool isRotating;
    private Vector2 lastMousePosition;
    private int currentIndex;
    private readonly List<Vector3> allPositions = new();

    /// <summary>The folder pictures go to (the app's persistent data folder).</summary>
    public string OutputFolder { get; init; } = Path.GetTempPath();

    /// <summary>Reads the picture's pixels (8-bit RGBA rows from the top) from the scene as shown; null when it cannot.</summary>
    public Func<EngineRuntime, byte[]?> ReadPicture { get; set; } =
        runtime => OffscreenPicture.RenderScreenRegion(runtime, CaptureLeft, CaptureTop, Size, Size);

    public int CurrentIndex => currentIndex;
    public int ChildCount => tsfProduct?.ChildCount ?? 0;
    public bool IsCapturing { get; private set; }

    /// <summary>The product shown, or null.</summary>
    public GameObject? Shown => currentIndex >= 0 && currentIndex < ChildCount ? tsfProduct!.GetChild(currentIndex).GameObject : null;

    /// <summary>The path of the picture written last.</summary>
    public string? LastPicture { get; private set; }

    protected override void Start()
    {
        if (outlineMaterial != null && rawCamera != null) outlineMaterial.Properties.SetColor("_backgroundColor", rawCamera.ClearColor);
        if (btnOutput != null) btnOutput.Clicked += () => _goConfirmPanel.SetActiveSafe(true);
        if (_btnCancel != null) _btnCancel.Clicked += () => _goConfirmPanel.SetActiveSafe(false);
        if (_btnConfirm != null)
            _btnConfirm.Clicked += () =>
            {
                _goConfirmPanel.SetActiveSafe(false);
                OnButtonClick();
            };
        if (_btnPrev != null) _btnPrev.Clicked += ShowPreviousProduct;
        if (_btnNext != null) _btnNext.Clicked += ShowNextProduct;
        if (indexInputField != null) indexInputField.EndEdit += _ => JumpToSpecifiedIndex();
        if (idInputField != null) idInputField.EndEdit += _ => JumpToSpecifiedId();
        if (_ifXPos != null) _ifXPos.EndEdit += _ => SetRotation();
        if (_ifYPos != null) _ifYPos.EndEdit += _ => SetRotation();
        if (_ifZPos != null) _ifZPos.EndEdit += _ => SetRotation();
        (_ifScale ?? throw new InvalidOperationException("The preview tool needs its scale field.")).EndEdit += SetScale;
        HideAllProducts();
        if (ChildCount > 0) ShowProductAtIndex(currentIndex);
    }

    /// <summary>Centres every product on its bounds at the origin, hides it and records where it stands under the raised holder.</summary>
    public void HideAllProducts()
    {
        if (tsfProduct == null) return;
        foreach (var child in tsfProduct.Children)
        {
            var (min, max) = CalculateBounds(child.GameObject);
            child.Position -= (min + max) / 2;
            child.GameObject.SetActive(false);
        }
        tsfProduct.LocalPosition = new Vector3(0, 6, 0);
        allPositions.Clear();
        foreach (var child in tsfProduct.Children) allPositions.Add(child.Position);
    }

    /// <summary>The world bounds of the first mesh found on the object or under it; a point at the object without one.</summary>
    public static (Vector3 Min, Vector3 Max) CalculateBounds(GameObject go)
    {
        var renderer = go.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer?.Mesh == null) return (go.Transform.Position, go.Transform.Position);
        var (lo, hi) = renderer.Mesh.Bounds;
        var world = renderer.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public void ShowProductAtIndex(int index)
    {
        if (tsfProduct == null) return;
        tsfProduct.LocalRotation = Quaternion.Identity;
        if (index < 0 || index >= ChildCount) return;
        var child = tsfProduct.GetChild(index);
        child.GameObject.SetActive(true);
        child.Position = allPositions[index];
        child.LocalRotation = Quaternion.Identity;
        ShowCurrent();
    }

    public void ShowNextProduct() => Step(1);

    public void ShowPreviousProduct() => Step(-1);

    private void Step(int by)
    {
        var count = ChildCount;
        Shown.SetActiveSafe(false);
        if (count == 0) return;
        currentIndex = ((currentIndex + by) % count + count) % count;
        ShowProductAtIndex(currentIndex);
    }

    /// <summary>The list-number field: 1 is the first product.</summary>
    public void JumpToSpecifiedIndex()
    {
        if (indexInputField == null || string.IsNullOrEmpty(indexInputField.Text)) return;
        if (!int.TryParse(indexInputField.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            Warn("请输入有效的数字索引");
            return;
        }
        var index = n - 1;
        if (index < 0 || index >= ChildCount)
        {
            Warn(string.Format(CultureInfo.InvariantCulture, "索引 {0} 超出范围 (0-{1})", index, ChildCount - 1));
            return;
        }
        Shown.SetActiveSafe(false);
        currentIndex = index;
        ShowProductAtIndex(index);
        Info(string.Format(CultureInfo.InvariantCulture, "已跳转到索引 {0} 的物体", index));
    }

    /// <summary>The product-id field: the holder's child named "Product_" and the id.</summary>
    public void JumpToSpecifiedId()
    {
        if (idInputField == null || string.IsNullOrEmpty(idInputField.Text) || tsfProduct == null) return;
        if (!int.TryParse(idInputField.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Warn("请输入有效的数字");
            return;
        }
        var child = tsfProduct.Find(ChildPrefix + id.ToString(CultureInfo.InvariantCulture));
        if (child == null)
        {
            Warn(string.Format(CultureInfo.InvariantCulture, "未找到id为 {0} 的物体", id));
            return;
        }
        Shown.SetActiveSafe(false);
        currentIndex = child.GetSiblingIndex();
        ShowProductAtIndex(currentIndex);
        Info(string.Format(CultureInfo.InvariantCulture, "已跳转到id为 {0} 的物体", id));
    }

    /// <summary>The three angle fields (degrees about x, y and z) turn the holder; a field without a number counts 0.</summary>
    public void SetRotation()
    {
        if (tsfProduct == null) return;
        tsfProduct.LocalEulerAngles = new Vector3(
            EngineExtension.FloatConverter(_ifXPos?.Text), EngineExtension.FloatConverter(_ifYPos?.Text), EngineExtension.FloatConverter(_ifZPos?.Text));
    }

    /// <summary>The scale field sizes the holder evenly; a text that is not a number gives 1.</summary>
    public void SetScale(string text)
    {
        if (tsfProduct == null) return;
        var scale = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 1f;
        tsfProduct.LocalScale = new Vector3(scale);
    }

    protected override void Update()
    {
        if (_goConfirmPanel != null && _goConfirmPanel.ActiveSelf) return;
        HandleMouseRotation();
        HandleKeyboardPosition();
    }

    private bool HasShown => tsfProduct != null && ChildCount > 0 && currentIndex < ChildCount;

    public void HandleMouseRotation()
    {
        if (!HasShown) return;
        var input = Runtime.Input;
        if (input.PointerDown)
        {
            isRotating = true;
            lastMousePosition = input.PointerPosition;
        }
        else if (input.PointerUp) isRotating = false;
        else if (isRotating)
        {
            var pointer = input.PointerPosition;
            var d = pointer - lastMousePosition;
            // The input's y runs down the screen; the turn about the right axis follows the mouse's upward movement.
            d.Y = -d.Y;
            var dt = Time.DeltaTime;
            Turn(Vector3.UnitY, d.X * rotationSpeed * dt);
            Turn(Vector3.UnitX, -d.Y * rotationSpeed * dt);
            lastMousePosition = pointer;
        }
    }

    private void Turn(Vector3 worldAxis, float degrees)
    {
        if (degrees == 0) return;
        tsfProduct!.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(worldAxis, degrees * MathF.PI / 180f) * tsfProduct.Rotation);
    }

    /// <summary>Arrow keys held move the shown product; its recorded place is kept, so showing it again puts it back.</summary>
    public void HandleKeyboardPosition()
    {
        if (!HasShown || TypingInField()) return;
        var input = Runtime.Input;
        var child = tsfProduct!.GetChild(currentIndex);
        var p = child.Position;
        var step = positionAdjustSpeed * Time.DeltaTime;
        if (input.IsKeyHeld(Key.Up)) p.Y += step;
        else if (input.IsKeyHeld(Key.Down)) p.Y -= step;
        if (input.IsKeyHeld(Key.Left)) p.X -= step;
        else if (input.IsKeyHeld(Key.Right)) p.X += step;
        child.Position = p;
    }

    // The arrows move the caret of a field being typed in, not the product.
    private bool TypingInField()
    {
        foreach (var field in new[] { indexInputField, idInputField, _ifXPos, _ifYPos, _ifZPos, _ifScale })
            if (field != null && field.IsFocused) return true;
        return false;
    }

    /// <summary>Starts taking the picture of the shown product at once.</summary>
    public void OnButtonClick()
    {
        if (IsCapturing) return;
        StartRoutine(CaptureAndSaveCurrentProduct());
    }

    /// <summary>
    /// Over four frames: the background and the picture button go; the product is shown with the background
    /// camera off (so the ground is transparent) and read; it is hidden; the picture is written and the next
    /// product is shown with the background, the camera and the button back.
    /// </summary>
    public IEnumerator CaptureAndSaveCurrentProduct()
    {
        if (ChildCount == 0) yield break;
        IsCapturing = true;
        try
        {
            tsfBg.SetActiveSafe(false);
            btnOutput.SetActiveSafe(false);
            yield return WaitForEndOfFrame.Instance;
            var product = tsfProduct!.GetChild(currentIndex).GameObject;
            product.SetActive(true);
            if (rawCamera != null) rawCamera.Enabled = false;
            yield return WaitForEndOfFrame.Instance;
            // Read while the product stands as shown in this frame.
            var pixels = ReadPicture(Runtime);
            product.SetActive(false);
            yield return WaitForEndOfFrame.Instance;
            Write(product.Name, pixels);
            ShowNextProduct();
        }
        finally
        {
            tsfBg.SetActiveSafe(true);
            if (rawCamera != null) rawCamera.Enabled = true;
            btnOutput.SetActiveSafe(true);
            IsCapturing = false;
        }
    }

    private void Write(string name, byte[]? pixels)
    {
        if (pixels == null || pixels.Length != Size * Size * 4)
        {
            Error($"The picture of {name} could not be read from the screen.");
            return;
        }
        var path = Path.Combine(OutputFolder, name + ".png");
        try
        {
            Directory.CreateDirectory(OutputFolder);
            AtomicFile.Unframed().Replace(path, PngEncoder.Encode(Size, Size, pixels));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"The picture could not be written to {path}: {e.Message}");
            return;
        }
        LastPicture = path;
        Info("已保存截图到: " + path);
    }

    private void ShowCurrent()
    {
        if (txtCurrent != null && Shown is { } shown)
            txtCurrent.Text = string.Format(CultureInfo.InvariantCulture, "{0}   ({1} / {2})", shown.Name, currentIndex + 1, ChildCount);
    }

    private void Info(string message)
    {
        EngineLog.Info(message);
        if (txtStatus != null) txtStatus.Text = message;
    }

    private void Warn(string message)
    {
        EngineLog.Warning(message);
        if (txtStatus != null) txtStatus.Text = message;
    }

    private void Error(string message)
    {
        EngineLog.Error(message);
        if (txtStatus != null) txtStatus.Text = message;
    }
}
