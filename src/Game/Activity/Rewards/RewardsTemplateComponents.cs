/*
 * Fills a component registry with the names, factories and settable fields through which templates
 * build the currency panels, buttons and reward animations. Register first hands the registry to
 * the localization and tool package registrars, then adds its own entries, each pairing a name
 * with a factory and chaining a setter for each key a template may fill. Panel adds the keys
 * shared by the two currency panels, so their own entries list only what differs. The class holds
 * no state; everything it adds lives in the registry it is given.
 */
using Engine.Templates;
using Game.UI.Animation;
using Game.UI.Localization;
using Game.UI.Widgets;

namespace Game.Activity.Rewards;

/// <summary>Every component of the rewards area that templates may name: localization, widgets and animations.</summary>
public static class RewardsTemplateComponents
{
    /// <summary>
    /// Returns the same registry it was given, so calls can be chained. Nothing is built here: the
    /// factories run only when the registry calls them, and each call makes a new component. The
    /// quoted names and keys are what templates write, so renaming a C# member is harmless to them
    /// while changing a string is not.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        LocalizationTemplateComponents.Register(registry);
        ToolPackage.UI.ToolPackageTemplateComponents.Register(registry);
        registry.Register("SpriteSwapButton", () => new SpriteSwapButton())
            .Reference<RectTransform>("rectText", (c, v) => c.RectText = v)
            .Float("pressedYOffset", (c, v) => c.PressedYOffset = v);
        // Panel returns the registration still typed as CoinPanel, which is what lets the setter
        // for Flash follow the shared keys.
        Panel(registry.Register("CoinPanel", () => new CoinPanel()))
            .Reference<Image>("flash", (c, v) => c.Flash = v);
        Panel(registry.Register("LifePanel", () => new LifePanel()))
            .Reference<Label>("countdown", (c, v) => c.CountdownLabel = v)
            .Reference<Label>("full", (c, v) => c.FullLabel = v);
        registry.Register("TopCurrencyContainer", () => new TopCurrencyContainer());
        registry.Register("FlySuccessCoinAnimation", () => new FlySuccessCoinAnimation()).Reference<Transform>("coin", (c, v) => c.Coin = v);
        registry.Register("CoinTipAnimation", () => new CoinTipAnimation()).Reference<Label>("count", (c, v) => c.Count = v);
        registry.Register("HomeRewardFlyAnimation", () => new HomeRewardFlyAnimation()).Reference<Image>("reward", (c, v) => c.Reward = v);
        registry.Register("StarChestPsAnimation", () => new StarChestPsAnimation());
        registry.Register("ProgressBarRewardPsAnimation", () => new ProgressBarRewardPsAnimation());
        registry.Register("StarChestGetGoalAnimation", () => new StarChestGetGoalAnimation())
            .Reference<Label>("count", (c, v) => c.TmpCount = v)
            .Reference<Image>("bg", (c, v) => c.Bg = v)
            .Reference<Transform>("star", (c, v) => c.Xx = v);
        // The key "icons" names one parent, and its images are gathered into an array when the
        // setter runs. The array is a fixed copy, so an image put under that parent afterwards is
        // not in it.
        registry.Register("ActivityGetGoalAnimation", () => new ActivityGetGoalAnimation())
            .Reference<Label>("count", (c, v) => c.TmpCount = v)
            .Reference<Transform>("icons", (c, v) => c.ImgIcons = v.GameObject.GetComponentsInChildren<Image>().ToArray());
        registry.Register("ActivityGetRewardAnimation", () => new ActivityGetRewardAnimation())
            .Reference<Image>("icon", (c, v) => c.IconImg = v)
            .Reference<Label>("count", (c, v) => c.CountTmp = v)
            .Reference<Label>("time", (c, v) => c.TimeTmp = v)
            .Reference<CanvasGroup>("group", (c, v) => c.Cg = v);
        registry.Register("ProgressBarCollectAnimation", () => new ProgressBarCollectAnimation())
            .Reference<Transform>("egg", (c, v) => c.TsfEgg = v);
        registry.Register("FrozenAnimation", () => new FrozenAnimation())
            .Reference<Transform>("edge", (c, v) => c.TfEdge = v)
            .Reference<Transform>("timer", (c, v) => c.TfTimer = v)
            .Reference<Transform>("ice", (c, v) => c.TsfIce = v)
            .Reference<Image>("frame", (c, v) => c.ImgFrame = v);
        // GoText takes a game object, so "text" is referenced by its Transform and the setter
        // stores the object that owns it; "trail" below works the same way.
        registry.Register("SandGlassAnimation", () => new SandGlassAnimation())
            .Reference<Transform>("timer", (c, v) => c.TfTimer = v)
            .Reference<Transform>("glass", (c, v) => c.TsfGlass = v)
            .Reference<Transform>("text", (c, v) => c.GoText = v.GameObject)
            .Reference<Label>("label", (c, v) => c.TmpText = v);
        registry.Register("FlyTargetAnimation", () => new FlyTargetAnimation())
            .Reference<Image>("imgProduct", (c, v) => c.ImgProduct = v)
            .Reference<Transform>("tfTarget", (c, v) => c.TfTarget = v)
            .Reference<Transform>("trail", (c, v) => c.Trail = v.GameObject);
        registry.Register("FlyCollectionAnimation", () => new FlyCollectionAnimation())
            .Reference<Image>("imgProduct", (c, v) => c.ImgProduct = v)
            .Reference<Transform>("tfTarget", (c, v) => c.TfTarget = v)
            .Reference<Transform>("tfEffect", (c, v) => c.TfEffect = v)
            .Reference<Transform>("trail", (c, v) => c.Trail = v.GameObject);
        return registry;
    }

    /// <summary>
    /// The constraint to AbstractCurrencyPanel gives the setters access to the shared fields, while
    /// T keeps the concrete panel type for the caller's further keys.
    /// </summary>
    private static ComponentRegistration<T> Panel<T>(ComponentRegistration<T> panel) where T : AbstractCurrencyPanel =>
        panel.Reference<Image>("icon", (c, v) => c.IconImage = v)
            .Reference<Image>("addImage", (c, v) => c.AddImage = v)
            .Reference<Label>("num", (c, v) => c.NumLabel = v)
            .Reference<Button>("addButton", (c, v) => c.AddButton = v);
}
