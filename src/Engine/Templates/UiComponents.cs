/*
 * Ties the type and setting names that templates use to the UI components, and the camera, they
 * configure. RegisterAll gives the registry a factory for each type name and chains setters that
 * read a JSON value and write it to a property of the component. TemplateInstantiator later asks
 * the same registry to create components by those names, so registration has to come before any
 * template that uses them is instantiated. The generic helpers add settings shared by a base
 * class, and two are layered: Label includes Graphic, and Linear includes Group. Setters look
 * sprites up through the TemplateContext, which also reports the missing ones.
 */
using Engine.Text;
using Engine.UI;

namespace Engine.Templates;

/// <summary>Registers the UI toolkit's components and their template settings.</summary>
public static class UiComponents
{
    /// <summary>
    /// The quoted names are the template format itself: renaming one breaks the template text that
    /// uses it, even where the C# property keeps its name. Some differ from their property, such as
    /// "match" for MatchWidthOrHeight and "imageType" for Type. The lambdas capture nothing and
    /// work only on the component and value handed to them.
    /// </summary>
    public static ComponentRegistry RegisterAll(ComponentRegistry r)
    {
        r.Register("Canvas", () => new Canvas())
            .Int("sortingOrder", (c, v) => c.SortingOrder = v)
            .Set("sortingLayer", (c, v, _) =>
            {
                // The JSON kind decides the route: "Popups" is set as a layer name, while 3 is set
                // as a layer number. A quoted "3" is a string and so goes in as a name.
                if (v.ValueKind == System.Text.Json.JsonValueKind.String) c.SortingLayerName = TemplateValues.String(v);
                else c.SortingLayer = TemplateValues.Int(v);
            })
            .Bool("overrideSorting", (c, v) => c.OverrideSorting = v)
            .Bool("raycasts", (c, v) => c.Raycasts = v)
            .Bool("enabled", (c, v) => c.Enabled = v);
        r.Register("CanvasScaler", () => new CanvasScaler())
            .Vector2("referenceResolution", (c, v) => c.ReferenceResolution = v)
            .Enum<ScreenMatchMode>("matchMode", (c, v) => c.MatchMode = v)
            .Float("match", (c, v) => c.MatchWidthOrHeight = v);
        // A camera in a screen's template (the splash's background) draws the scene behind the screens.
        r.Register("Camera", () => new Rendering.Camera())
            .Bool("orthographic", (c, v) => c.Orthographic = v)
            .Float("orthographicSize", (c, v) => c.OrthographicSize = v)
            .Float("fieldOfView", (c, v) => c.FieldOfView = v)
            .Int("depth", (c, v) => c.Depth = v)
            .Color("clearColor", (c, v) => c.ClearColor = v);
        r.Register("CanvasGroup", () => new CanvasGroup())
            .Float("alpha", (c, v) => c.Alpha = v)
            .Bool("interactable", (c, v) => c.Interactable = v)
            .Bool("blocksRaycasts", (c, v) => c.BlocksRaycasts = v)
            .Bool("ignoreParentGroups", (c, v) => c.IgnoreParentGroups = v);
        // RectMask has no settings of its own, so a template only has to name the type.
        r.Register("RectMask", () => new RectMask());
        r.Register("Mask", () => new Mask())
            .Bool("showMaskGraphic", (c, v) => c.ShowMaskGraphic = v)
            .Float("alphaThreshold", (c, v) => c.AlphaThreshold = v);

        // The registration is kept in a local because the shared helpers return void; the type's
        // own settings are chained from the local afterwards.
        var image = r.Register("Image", () => new Image());
        Graphic(image);
        // A missing sprite doesn't stop the build: ctx.Sprite records an error with the object's
        // path and returns null, which is then assigned.
        image.Set("sprite", (c, v, ctx) => c.Sprite = ctx.Sprite(TemplateValues.String(v)))
            .Enum<ImageType>("imageType", (c, v) => c.Type = v)
            .Enum<FillMethod>("fillMethod", (c, v) => c.FillMethod = v)
            .Float("fillAmount", (c, v) => c.FillAmount = v)
            .Bool("fillReversed", (c, v) => c.FillReversed = v)
            .Bool("preserveAspect", (c, v) => c.PreserveAspect = v)
            .Float("alphaHitThreshold", (c, v) => c.AlphaHitThreshold = v);

        // Label has no settings beyond the shared helper, so a setting added there reaches both
        // Label and RichLabel.
        Label(r.Register("Label", () => new Label()));
        var rich = r.Register("RichLabel", () => new RichLabel());
        Label(rich);
        // These two settings fill different collections: "sprites" is stored by name and
        // "spriteSheet" by position. Both skip a sprite that isn't found, after ctx.Sprite has
        // recorded the error.
        rich.Set("sprites", (c, v, ctx) =>
            {
                foreach (var name in TemplateValues.StringList(v))
                    if (ctx.Sprite(name) is { } s) c.Sprites[name] = s;
            })
            .Set("spriteSheet", (c, v, ctx) =>
            {
                // Positions count only the sprites that were found. With names a, b, c and b
                // missing, an empty sheet ends up with a at 0 and c at 1.
                foreach (var name in TemplateValues.StringList(v))
                    if (ctx.Sprite(name) is { } s) c.SpriteSheet.Add(s);
            })
            .Set("materials", (c, v, _) =>
            {
                // The value must be a JSON object, as EnumerateObject throws on any other kind.
                // Each property name becomes the material's key and its value the colour; if a
                // name occurs twice, the last one stands.
                foreach (var p in v.EnumerateObject()) c.Materials[p.Name] = TemplateValues.Color(p.Value);
            });

        var digits = r.Register("SpriteFontLabel", () => new SpriteFontLabel());
        Graphic(digits);
        digits.String("text", (c, v) => c.Text = v)
            .Float("height", (c, v) => c.Height = v)
            .Float("spacing", (c, v) => c.Spacing = v)
            .Enum<TextAlignment>("alignment", (c, v) => c.Alignment = v)
            .Set("sheet", (c, v, ctx) =>
            {
                // { "sprite": "digits", "characters": "0123456789" }: equal cells across the sprite's texture.
                var sprite = ctx.Sprite(TemplateValues.String(v.GetProperty("sprite")));
                // ctx.Sprite has already recorded the error, so leaving is enough; the label keeps
                // the glyphs it had.
                if (sprite == null) return;
                // Glyphs are written by character, so a sheet replaces the glyphs of its own
                // characters and leaves others in place. Both "sprite" and "characters" are
                // required, because GetProperty throws when a property is absent.
                foreach (var (ch, s) in SpriteFontLabel.SliceStrip(sprite.Texture, TemplateValues.String(v.GetProperty("characters"))))
                    c.Glyphs[ch] = s;
            });

        // No setting connects a click. Code that owns the screen fetches the button from the built
        // TemplateInstance, for example with Get<Button>(path), and attaches its behaviour there.
        Selectable(r.Register("Button", () => new Button()));
        var toggle = r.Register("Toggle", () => new Toggle());
        Selectable(toggle);
        // The template gives a starting state rather than a user's change, so it goes through the
        // WithoutNotify setter. Other controls below do the same with their value or text.
        toggle.Bool("isOn", (c, v) => c.SetIsOnWithoutNotify(v))
            .Reference<Graphic>("checkmark", (c, g) => c.Checkmark = g)
            .Reference<ToggleGroup>("group", (c, g) => c.Group = g);
        r.Register("ToggleGroup", () => new ToggleGroup()).Bool("allowSwitchOff", (c, v) => c.AllowSwitchOff = v);

        var slider = r.Register("Slider", () => new Slider());
        Selectable(slider);
        // Each rect binding is followed by UpdateVisuals, because the value may have been set
        // before the rect was attached. Without that call the fill or handle may stay where the
        // template placed it until something else refreshes the slider.
        slider.Float("min", (c, v) => c.MinValue = v)
            .Float("max", (c, v) => c.MaxValue = v)
            .Bool("wholeNumbers", (c, v) => c.WholeNumbers = v)
            .Float("value", (c, v) => c.SetValueWithoutNotify(v))
            .Enum<SliderDirection>("direction", (c, v) => c.Direction = v)
            .Reference<RectTransform>("fillRect", (c, t) => { c.FillRect = t; c.UpdateVisuals(); })
            .Reference<RectTransform>("handleRect", (c, t) => { c.HandleRect = t; c.UpdateVisuals(); });

        var scrollbar = r.Register("Scrollbar", () => new Scrollbar());
        Selectable(scrollbar);
        // The scrollbar shares SliderDirection with Slider but has only a handle to refresh, with
        // no fill rect.
        scrollbar.Float("value", (c, v) => c.SetValueWithoutNotify(v))
            .Float("size", (c, v) => c.Size = v)
            .Enum<SliderDirection>("direction", (c, v) => c.Direction = v)
            .Reference<RectTransform>("handleRect", (c, t) => { c.HandleRect = t; c.UpdateVisuals(); });

        // ScrollRect doesn't go through Selectable, so it accepts neither "interactable" nor the
        // state colours. Its content, viewport and scrollbars are other objects of the template,
        // named by paths that TemplateContext takes from the template root: "Panel/View" rather
        // than "View", even when the ScrollRect sits on Panel.
        r.Register("ScrollRect", () => new ScrollRect())
            .Reference<RectTransform>("content", (c, t) => c.Content = t)
            .Reference<RectTransform>("viewport", (c, t) => c.Viewport = t)
            .Reference<Scrollbar>("horizontalScrollbar", (c, s) => c.HorizontalScrollbar = s)
            .Reference<Scrollbar>("verticalScrollbar", (c, s) => c.VerticalScrollbar = s)
            .Bool("horizontal", (c, v) => c.Horizontal = v)
            .Bool("vertical", (c, v) => c.Vertical = v)
            .Enum<MovementType>("movementType", (c, v) => c.MovementType = v)
            .Float("elasticity", (c, v) => c.Elasticity = v)
            .Float("elasticValue", (c, v) => c.ElasticValue = v)
            .Bool("inertia", (c, v) => c.Inertia = v)
            .Float("decelerationRate", (c, v) => c.DecelerationRate = v)
            .Float("scrollSensitivity", (c, v) => c.ScrollSensitivity = v)
            .Enum<ScrollbarVisibility>("horizontalScrollbarVisibility", (c, v) => c.HorizontalScrollbarVisibility = v)
            .Enum<ScrollbarVisibility>("verticalScrollbarVisibility", (c, v) => c.VerticalScrollbarVisibility = v)
            .Float("horizontalScrollbarSpacing", (c, v) => c.HorizontalScrollbarSpacing = v)
            .Float("verticalScrollbarSpacing", (c, v) => c.VerticalScrollbarSpacing = v);

        var input = r.Register("InputField", () => new InputField());
        Selectable(input);
        // The references differ in how strict they are: the text must be a Label and the caret an
        // Image, while the placeholder may be any Graphic.
        input.Reference<Label>("textComponent", (c, l) => c.TextComponent = l)
            .Reference<Graphic>("placeholder", (c, g) => c.Placeholder = g)
            .Reference<Image>("caret", (c, i) => c.Caret = i)
            .Int("characterLimit", (c, v) => c.CharacterLimit = v)
            .String("text", (c, v) => c.SetTextWithoutNotify(v));

        var dropdown = r.Register("Dropdown", () => new Dropdown());
        Selectable(dropdown);
        // The options are cleared before the new list is read, so the template's list replaces
        // what the dropdown held instead of adding to it. A value that can't be read as a string
        // list therefore leaves the dropdown empty.
        dropdown.Reference<Label>("captionLabel", (c, l) => c.CaptionLabel = l)
            .Set("options", (c, v, _) => { c.Options.Clear(); c.Options.AddRange(TemplateValues.StringList(v)); })
            .Int("value", (c, v) => c.SetValueWithoutNotify(v))
            .Float("itemHeight", (c, v) => c.ItemHeight = v)
            .Float("itemFontSize", (c, v) => c.ItemFontSize = v)
            .Color("listColor", (c, v) => c.ListColor = v);

        r.Register("LayoutElement", () => new LayoutElement())
            .Bool("ignoreLayout", (c, v) => c.IgnoreLayout = v)
            .Float("minWidth", (c, v) => c.MinWidth = v)
            .Float("minHeight", (c, v) => c.MinHeight = v)
            .Float("preferredWidth", (c, v) => c.PreferredWidth = v)
            .Float("preferredHeight", (c, v) => c.PreferredHeight = v)
            .Float("flexibleWidth", (c, v) => c.FlexibleWidth = v)
            .Float("flexibleHeight", (c, v) => c.FlexibleHeight = v);
        Linear(r.Register("HorizontalLayoutGroup", () => new HorizontalLayoutGroup()));
        Linear(r.Register("VerticalLayoutGroup", () => new VerticalLayoutGroup()));
        // The grid uses Group rather than Linear, because its spacing is a Vector2 with one number
        // per axis, while Linear registers "spacing" as a single float.
        var grid = r.Register("GridLayoutGroup", () => new GridLayoutGroup());
        Group(grid);
        grid.Vector2("cellSize", (c, v) => c.CellSize = v)
            .Vector2("spacing", (c, v) => c.Spacing = v)
            .Enum<GridConstraint>("constraint", (c, v) => c.Constraint = v)
            .Int("constraintCount", (c, v) => c.ConstraintCount = v);
        r.Register("ContentSizeFitter", () => new ContentSizeFitter())
            .Enum<FitMode>("horizontalFit", (c, v) => c.HorizontalFit = v)
            .Enum<FitMode>("verticalFit", (c, v) => c.VerticalFit = v);
        // The registry passed in is returned, so a caller can go on registering its own components
        // in the same expression.
        return r;
    }

    /// <summary>
    /// Call this once for each type derived from Graphic. T keeps the concrete type, so the caller
    /// can go on to add settings of the derived class to the same registration. It already covers
    /// "enabled", which Selectable does not add.
    /// </summary>
    private static void Graphic<T>(ComponentRegistration<T> reg) where T : Graphic
        => reg.Color("color", (c, v) => c.Color = v)
            .Bool("raycastTarget", (c, v) => c.RaycastTarget = v)
            .Bool("flipHorizontal", (c, v) => c.FlipHorizontal = v)
            .Bool("flipVertical", (c, v) => c.FlipVertical = v)
            .Bool("enabled", (c, v) => c.Enabled = v);

    /// <summary>
    /// This calls Graphic first, so a caller must not add the Graphic settings again. "font" stores
    /// only a name; no font is loaded here.
    /// </summary>
    private static void Label<T>(ComponentRegistration<T> reg) where T : Label
    {
        Graphic(reg);
        reg.String("text", (c, v) => c.Text = v)
            .String("font", (c, v) => c.FontName = v)
            .Float("fontSize", (c, v) => c.FontSize = v)
            .Enum<TextAlignment>("alignment", (c, v) => c.Alignment = v)
            .Bool("wrap", (c, v) => c.Wrap = v)
            .Enum<TextOverflow>("overflow", (c, v) => c.Overflow = v)
            .Float("lineSpacing", (c, v) => c.LineSpacing = v)
            .Bool("bold", (c, v) => c.Bold = v)
            .Bool("bestFit", (c, v) => c.BestFit = v)
            .Float("minFontSize", (c, v) => c.MinFontSize = v);
    }

    /// <summary>
    /// "targetGraphic" is a reference and may point to another object. For a Button whose Image
    /// sits on the same object, the path is ".", which TemplateContext.Later turns into the current
    /// object's own path.
    /// </summary>
    private static void Selectable<T>(ComponentRegistration<T> reg) where T : Selectable
        => reg.Bool("interactable", (c, v) => c.Interactable = v)
            .Reference<Graphic>("targetGraphic", (c, g) => c.TargetGraphic = g)
            .Color("normalColor", (c, v) => c.NormalColor = v)
            .Color("pressedColor", (c, v) => c.PressedColor = v)
            .Color("highlightedColor", (c, v) => c.HighlightedColor = v)
            .Color("disabledColor", (c, v) => c.DisabledColor = v);

    private static void Group<T>(ComponentRegistration<T> reg) where T : LayoutGroup
        => reg.Set("padding", (c, v, _) =>
            {
                // The four numbers are passed on in the order written: 8, 8, 4, 2 becomes
                // Padding(8, 8, 4, 2), so the Padding constructor decides which side each one
                // means.
                var p = TemplateValues.Vector4(v);
                c.Padding = new Padding(p.X, p.Y, p.Z, p.W);
            })
            .Enum<TextAnchorAlignment>("childAlignment", (c, v) => c.ChildAlignment = v);

    /// <summary>
    /// The constraint to LinearLayoutGroup lets the horizontal and vertical groups share every
    /// setting, padding and child alignment included through Group.
    /// </summary>
    private static void Linear<T>(ComponentRegistration<T> reg) where T : LinearLayoutGroup
    {
        Group(reg);
        reg.Float("spacing", (c, v) => c.Spacing = v)
            .Bool("controlChildWidth", (c, v) => c.ControlChildWidth = v)
            .Bool("controlChildHeight", (c, v) => c.ControlChildHeight = v)
            .Bool("childForceExpandWidth", (c, v) => c.ChildForceExpandWidth = v)
            .Bool("childForceExpandHeight", (c, v) => c.ChildForceExpandHeight = v)
            .Bool("reverseArrangement", (c, v) => c.ReverseArrangement = v);
    }
}
