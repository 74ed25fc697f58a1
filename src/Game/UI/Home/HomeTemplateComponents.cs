/*
 * Ties the component names used in templates to factories and to setters for their settings.
 * Register fills the registry it is given and hands the last group to RegisterFeedback. Each
 * string is the name a template must use, so renaming one breaks the templates that use it, while
 * a C# member can be renamed freely as long as its setter follows.
 */
using Engine.Templates;
using Game.UI.Home.Islands;
using Game.UI.Home.Rate;
using Game.UI.Home.Settings;
using ToolPackage.Feedback;

namespace Game.UI.Home;

/// <summary>The components of the home screens that templates may name, with their settings.</summary>
public static class HomeTemplateComponents
{
    /// <summary>
    /// Adds to the caller's registry and returns that same object, so calls can be chained.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry r)
    {
        r.Register("MainView", () => new MainView());
        r.Register("HomeView", () => new HomeView());
        // The key is spelled like the field it sets, and templates have to match that spelling
        // exactly.
        r.Register("PageScroll", () => new PageScroll()).Float("smooting", (c, v) => c.smooting = v);
        // The toggle is no setting here: HomeTab takes it from its own object in Awake. The label
        // and icon may be left out, as the tab checks both for null.
        r.Register("HomeTab", () => new HomeTab())
            .Int("page", (c, v) => c._pageIndex = v)
            .Reference<Label>("text", (c, v) => c._text = v)
            .Reference<Image>("icon", (c, v) => c._icon = v);
        // The content must be the direct parent of the entries. EntryHandler reads its children
        // once, on Awake, so a value set later has no effect on the list.
        r.Register("EntryHandler", () => new EntryHandler()).Reference<Transform>("content", (c, v) => c._tsfContent = v);
        r.Register("StarChestEntry", () => new StarChestEntry()).Reference<RectTransform>("content", (c, v) => c._tsfContent = v);
        r.Register("IslandsEntry", () => new IslandsEntry())
            .Reference<Image>("icon", (c, v) => c._icon = v)
            .Reference<Button>("button", (c, v) => c._button = v);
        r.Register("IslandView", () => new IslandView());
        r.Register("IslandUnlockView", () => new IslandUnlockView());
        // Several keys are close in name but differ in type: progressText is a label, progressBar
        // the animated bar and progress a plain object; likewise unlockLevel is the label and
        // lockBadge an object.
        r.Register("IslandModelItem", () => new IslandModelItem())
            .Reference<Label>("name", (c, v) => c._tmpName = v)
            .Reference<Label>("progressText", (c, v) => c._tmpProgress = v)
            .Reference<Label>("unlockLevel", (c, v) => c._tmpUnlockLevel = v)
            .Reference<Image>("staticImage", (c, v) => c._imgStatic = v)
            .Reference<ProgressAnimation>("progressBar", (c, v) => c._progressAni = v)
            .Reference<GameObject>("lockBadge", (c, v) => c._goUnlockLevel = v)
            .Reference<GameObject>("progress", (c, v) => c._progress = v)
            .Reference<GameObject>("staticIsland", (c, v) => c._staticIsland = v)
            .Reference<Transform>("modelRoot", (c, v) => c._tfIslandRoot = v)
            .Reference<CustomActionButton>("button", (c, v) => c._button = v);
        r.Register("HomeSettingsView", () => new HomeSettingsView());
        r.Register("ProfileSettingsView", () => new ProfileSettingsView());
        r.Register("SettingLocalizationView", () => new SettingLocalizationView());
        r.Register("RateUsView", () => new RateUsView());
        r.Register("SettingButton", () => new SettingButton())
            .Enum<SettingButtonType>("switch", (c, v) => c._type = v)
            .Bool("inHome", (c, v) => c.IsInHome = v)
            .Reference<GameObject>("slash", (c, v) => c._goSlash = v);
        r.Register("AvatarItem", () => new AvatarItem()).Reference<Image>("image", (c, v) => c._imgAvatar = v);
        r.Register("LocalizationLanguageItem", () => new LocalizationLanguageItem())
            .Reference<Label>("label", (c, v) => c._languageTmp = v)
            .Reference<GameObject>("mark", (c, v) => c._selectedObj = v)
            .Reference<GameObject>("line", (c, v) => c._lineObj = v);
        // The island number is not stored: its setter builds the mesh at once and assigns the
        // result to the model.
        r.Register("UiModel", () => new UiModel())
            .Int("island", (c, v) => c.Mesh = IslandModels.Build(v))
            .Float("spin", (c, v) => c.IdleSpin = v)
            .Bool("raycastTarget", (c, v) => c.RaycastTarget = v);
        RegisterFeedback(r);
        return r;
    }

    /// <summary>
    /// IslandModelItem above refers to two of these types, CustomActionButton and
    /// ProgressAnimation, so templates that fill its button and progressBar settings depend on this
    /// group too.
    /// </summary>
    private static void RegisterFeedback(ComponentRegistry r)
    {
        r.Register("CustomActionButton", () => new CustomActionButton());
        r.Register("HoldBtn", () => new HoldBtn());
        // The key bar sets the field named progress, which is the rectangle and not an amount.
        r.Register("ProgressAnimation", () => new ProgressAnimation())
            .Reference<RectTransform>("bar", (c, v) => c.progress = v)
            .Float("height", (c, v) => c.height = v)
            .Float("maxWidth", (c, v) => c.maxWidth = v)
            .Float("minWidth", (c, v) => c.minWidth = v);
    }
}
