using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Showcase.Previews;

/// <summary>
/// The preview tool's scene: the product models under one holder, a backdrop and two cameras in one pose (the
/// background camera, drawn on screen, and beneath it a camera over a transparent ground that the pictures are
/// taken with), and the controls: the picture frame at the top left, previous and next, the list-number and id
/// fields, the rotation and scale fields, the picture button and its confirmation.
/// </summary>
public static class PreviewToolScene
{
    /// <summary>The world point the shown product's centre stands at (the holder is raised to it).</summary>
    public static readonly Vector3 Centre = new(0, 6, 0);

    // A product's bounding diagonal in scene units, and the frame's share of it: every product fits the frame
    // from any angle at scale 1.
    private const float Fit = 1f;
    private const float FrameUnits = Fit * 1.08f;
    private const float FieldOfView = 20f;
    private static readonly Color Background = new(0.36f, 0.4f, 0.46f);
    private static readonly Color Panel = new(0.14f, 0.16f, 0.2f, 0.92f);

    public static ProductPreviewGenerator Build(EngineRuntime runtime, IReadOnlyList<ProductModel> products, string outputFolder)
    {
        ProductModels.AddLights(runtime);
        var (rawCamera, pose) = AddCameras(runtime);
        var outline = ModelMeshes.VertexColorMaterial("Outline");
        var holder = new GameObject(runtime, "tsfProduct");
        foreach (var product in products) AddProduct(runtime, product, holder.Transform, outline);
        var backdrop = AddBackdrop(runtime, pose);

        UiScreen.Install(runtime);
        var canvas = UiObjects.CreateCanvas(runtime, "Preview Tool");
        var root = (RectTransform)canvas.Transform;
        Frame(root);
        var generator = new ProductPreviewGenerator
        {
            OutputFolder = outputFolder,
            tsfProduct = holder.Transform,
            tsfBg = backdrop,
            rawCamera = rawCamera,
            outlineMaterial = outline,
            txtCurrent = Text(root, "txtCurrent", 400, 54, 640, 70, 40, ""),
            _btnPrev = Button(root, "_btnPrev", 400, 140, 310, 100, "< Previous"),
            _btnNext = Button(root, "_btnNext", 730, 140, 310, 100, "Next >"),
            indexInputField = Field(root, "indexInputField", "No.", 400, 290, 250),
            idInputField = Field(root, "idInputField", "Id", 730, 290, 250),
            _ifXPos = Field(root, "_ifXPos", "Turn x°", 42, 470, 220),
            _ifYPos = Field(root, "_ifYPos", "Turn y°", 302, 470, 220),
            _ifZPos = Field(root, "_ifZPos", "Turn z°", 562, 470, 220),
            _ifScale = Field(root, "_ifScale", "Scale", 822, 470, 218),
            btnOutput = Button(root, "btnOutput", 42, 620, 520, 110, "Save picture"),
            txtStatus = Text(root, "txtStatus", 42, 900, 996, 160, 32, ""),
        };
        Text(root, "Tip", 42, 770, 996, 120, 30,
            "Drag with the left button to turn the product, hold the arrow keys to move it. Enter or a click elsewhere applies a field.");
        foreach (var (field, text) in new[] { (generator._ifXPos, "0"), (generator._ifYPos, "0"), (generator._ifZPos, "0"), (generator._ifScale, "1") })
            field.SetTextWithoutNotify(text);
        generator._goConfirmPanel = ConfirmPanel(root, generator);
        generator._goConfirmPanel.SetActive(false);
        canvas.GameObject.AddComponent(generator);
        return generator;
    }

    // Both cameras look along +z (so the arrow keys move the product the way they point), placed so that the
    // centre falls in the middle of the frame and the frame spans the fitted diagonal.
    private static (Camera Raw, (Vector3 Eye, Vector3 Forward) Pose) AddCameras(EngineRuntime runtime)
    {
        var rotation = FollowCameraRig.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        var unitsPerPixel = FrameUnits / ProductPreviewGenerator.Size;
        var distance = EngineRuntime.LogicalHeight * unitsPerPixel / 2 / MathF.Tan(FieldOfView * MathF.PI / 360);
        var frameCentre = new Vector2(ProductPreviewGenerator.CaptureLeft + ProductPreviewGenerator.Size / 2f, ProductPreviewGenerator.CaptureTop + ProductPreviewGenerator.Size / 2f);
        var offset = (frameCentre - new Vector2(EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight) / 2) * unitsPerPixel;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The centre sits offset.X to the right of and offset.Y below the view's middle.
        var eye = Centre - forward * distance - right * offset.X + up * offset.Y;
        Camera Add(string name, Color clear, int depth)
        {
            var go = new GameObject(runtime, name);
            go.Transform.Position = eye;
            go.Transform.Rotation = rotation;
            return go.AddComponent(new Camera { FieldOfView = FieldOfView, NearClip = 0.1f, FarClip = distance * 4, ClearColor = clear, Depth = depth });
        }
        Add("Picture Camera", new Color(0, 0, 0, 0), 0);
        return (Add("rawCamera", Background, 1), (eye, Vector3.Normalize(Centre - eye)));
    }

    // A product is a child named "Product_{id}", sized so its diagonal is the fitted size; the tool centres it.
    // Its model is turned to show the cameras its +z side, where the models have their faces and labels.
    private static void AddProduct(EngineRuntime runtime, ProductModel product, Transform holder, Material material)
    {
        var (min, max) = product.Description.Bounds();
        var go = new GameObject(runtime, product.ObjectName);
        go.Transform.SetParent(holder, worldPositionStays: false);
        go.Transform.LocalScale = new Vector3(Fit / Math.Max(0.001f, (max - min).Length()));
        var model = ModelMeshes.Instantiate(runtime, ModelMeshes.Build(product.Description), material, parent: go.Transform, name: product.ObjectName + ".Model");
        model.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
    }

    // A soft checker board behind the product, on the line from the cameras through the centre.
    private static GameObject AddBackdrop(EngineRuntime runtime, (Vector3 Eye, Vector3 Forward) pose)
    {
        var go = new GameObject(runtime, "tsfBg");
        go.Transform.Position = Centre + pose.Forward * 3f;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Box(new Vector3(1.26f, 1.26f, 0.01f));
        renderer.Material = new Material("Backdrop", ShaderKind.Unlit)
        {
            Texture = Texture.Checker("PreviewBackdrop", 128, 8, new Color(0.86f, 0.87f, 0.89f), new Color(0.76f, 0.77f, 0.8f)),
        };
        return go;
    }

    // The frame's border just outside the picture's rectangle, so nothing of it is in a picture.
    private static void Frame(RectTransform root)
    {
        const int x = ProductPreviewGenerator.CaptureLeft, y = ProductPreviewGenerator.CaptureTop, s = ProductPreviewGenerator.Size, w = 6;
        var colour = new Color(1f, 0.78f, 0.25f);
        Box(root, "FrameTop", x - w, y - w, s + 2 * w, w, colour);
        Box(root, "FrameBottom", x - w, y + s, s + 2 * w, w, colour);
        Box(root, "FrameLeft", x - w, y, w, s, colour);
        Box(root, "FrameRight", x + s, y, w, s, colour);
    }

    // Rectangles are given from the screen's top left, y down.
    private static RectTransform At(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var rt = UiObjects.Create(parent, name);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    private static Image Box(RectTransform parent, string name, float x, float y, float width, float height, Color colour, bool raycast = false)
        => At(parent, name, x, y, width, height).GameObject.AddComponent(new Image { Color = colour, RaycastTarget = raycast });

    private static Label Text(RectTransform parent, string name, float x, float y, float width, float height, float size, string text)
        => At(parent, name, x, y, width, height).GameObject.AddComponent(new Label
        {
            Text = text, FontSize = size, Color = Color.White, Alignment = TextAlignment.MiddleLeft, RaycastTarget = false, Wrap = true,
        });

    private static Button Button(RectTransform parent, string name, float x, float y, float width, float height, string text)
    {
        var rt = At(parent, name, x, y, width, height);
        var bg = rt.GameObject.AddComponent(new Image { Color = new Color(0.22f, 0.52f, 0.34f) });
        var label = UiObjects.Create(rt, "Text").Fill();
        label.GameObject.AddComponent(new Label { Text = text, FontSize = 38, Color = Color.White, Alignment = TextAlignment.MiddleCenter, RaycastTarget = false });
        return rt.GameObject.AddComponent(new Button { TargetGraphic = bg });
    }

    private static InputField Field(RectTransform parent, string name, string caption, float x, float y, float width)
    {
        Text(parent, name + "Caption", x, y - 62, width, 56, 30, caption);
        var rt = At(parent, name, x, y, width, 84);
        var bg = rt.GameObject.AddComponent(new Image { Color = new Color(0.95f, 0.95f, 0.95f) });
        var text = UiObjects.Create(rt, "Text").Fill();
        text.SizeDelta = new Vector2(-20, 0);
        var label = text.GameObject.AddComponent(new Label { FontSize = 38, Color = Color.Black, Alignment = TextAlignment.MiddleLeft, RaycastTarget = false, Wrap = false });
        return rt.GameObject.AddComponent(new InputField { TextComponent = label, TargetGraphic = bg, CharacterLimit = 12 });
    }

    // A screen-wide shade that takes every press, with the question and its two answers.
    private static GameObject ConfirmPanel(RectTransform root, ProductPreviewGenerator generator)
    {
        var shade = UiObjects.Create(root, "_goConfirmPanel").Fill();
        shade.GameObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0.55f), RaycastTarget = true });
        Box(shade, "Panel", 140, 700, 800, 420, Panel, raycast: true);
        Text(shade, "Question", 190, 740, 700, 160, 44, "Save a picture of the product shown?");
        generator._btnConfirm = Button(shade, "_btnConfirm", 190, 960, 330, 110, "Confirm");
        generator._btnCancel = Button(shade, "_btnCancel", 560, 960, 330, 110, "Cancel");
        return shade.GameObject;
    }
}
