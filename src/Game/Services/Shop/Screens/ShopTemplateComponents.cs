/*
 * Maps the component names used in templates to factories, so that a template can create the
 * shop's screens, rows and offer pieces. Each factory returns a new instance, so copies share no
 * component state. Register must run before a template that uses these names is built, and it
 * returns the registry it was given so calls can be chained.
 */
using Engine.Templates;

namespace Game.Services.Shop.Screens;

/// <summary>The shop's components that templates may name: its screens, rows and offer pieces.</summary>
public static class ShopTemplateComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        registry.Register("ShopView", () => new ShopView());
        registry.Register("HomeShopView", () => new HomeShopView());
        registry.Register("NoAdView", () => new NoAdView());
        registry.Register("PurchaseNoAdSuccessView", () => new PurchaseNoAdSuccessView());
        registry.Register("ShopItem", () => new ShopItem());
        registry.Register("ShopPackItem", () => new ShopPackItem());
        registry.Register("ShopNoAdItem", () => new ShopNoAdItem());
        registry.Register("ShopToolsContentItem", () => new ShopToolsContentItem());
        registry.Register("ShopItemPs", () => new ShopItemPs());
        registry.Register("PopupBundleItem", () => new PopupBundleItem());
        registry.Register("ToolBundleItem", () => new ToolBundleItem());
        registry.Register("BundleRewardItem", () => new BundleRewardItem());
        // The setter stores the template's "content" reference in _tsfContent.
        registry.Register("NoAdEntry", () => new NoAdEntry()).Reference<Engine.UI.RectTransform>("content", (c, v) => c._tsfContent = v);
        return registry;
    }
}
