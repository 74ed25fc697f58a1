/*
 * Maps the names a template may write to factories for the package's components, and each setting
 * name to a setter on the new component. Register fills the registry it is given and returns it.
 * Most settings only store a value that the component reads later, often just once when it starts
 * or is enabled, so they need to arrive before that. The step lists of UITween go through Steps,
 * which turns a JSON array into SingleTween objects.
 */
using System.Text.Json;
using ToolPackage.Localization;

namespace ToolPackage.UI;

/// <summary>The tool package's components that templates may name, with their settings.</summary>
public static class ToolPackageTemplateComponents
{
    /// <summary>
    /// The strings are what templates write, so renaming one breaks the templates that use it, even
    /// if the class keeps its name.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        // Set scaleTransform before the component awakes or is enabled: Activate runs once, falls
        // back to the component's own transform and records that one's scale as the start scale.
        // With relativeScale, a start scale of 2 and a press scale of 0.95 give 1.9.
        registry.Register("ButtonAnim", () => new ButtonAnim())
            .Bool("enableSound", (c, v) => c.EnableSound = v)
            .Bool("relativeScale", (c, v) => c.RelativeScale = v)
            .Bool("needSecondUp", (c, v) => c.NeedSecondUpSetting = v)
            .Reference<Transform>("scaleTransform", (c, v) => c.ScaleTransform = v);
        registry.Register("SelectableAnim", () => new SelectableAnim())
            .Bool("relativeScale", (c, v) => c.RelativeScale = v)
            .Bool("needSecondUp", (c, v) => c.NeedSecondUpSetting = v)
            .Reference<Transform>("scaleTransform", (c, v) => c.ScaleTransform = v);
        registry.Register("SliderAnim", () => new SliderAnim());
        registry.Register("FlashAnim", () => new FlashAnim())
            .Reference<RectTransform>("line", (c, v) => c.Line = v)
            .Float("moveTime", (c, v) => c.MoveTime = v)
            .Float("endX", (c, v) => c.EndX = v);
        registry.Register("AnimationEventHandle", () => new AnimationEventHandle());
        // AlphaCut is read in OnEnable, so a later value shows only after the next enable.
        registry.Register("SmoothMask", () => new SmoothMask()).Float("alphaCut", (c, v) => c.AlphaCut = v);
        registry.Register("TextHeightFit", () => new TextHeightFit())
            .Reference<Label>("text", (c, v) => c.Text = v)
            .Float("maxHeight", (c, v) => c.MaxHeight = v);
        // Both setters reapply the flip, so the order of the two settings does not matter.
        registry.Register("UiFlip", () => new UiFlip())
            .Enum<UiFlip.EFlipType>("flipType", (c, v) => c.FlipType = v)
            .Bool("isFlip", (c, v) => c.IsFlip = v);
        // The inset is multiplied by scale: a bottom inset of 100 with scale 0.5 moves the bar up
        // by 50.
        registry.Register("SetSafeAreaTool", () => new SetSafeAreaTool())
            .Enum<SetSafeAreaTool.TypeOfSafeArea>("type", (c, v) => c.CurType = v)
            .Bool("changeSize", (c, v) => c.ChangeSize = v)
            .Float("scale", (c, v) => c.Scale = v)
            .Reference<Transform>("target", (c, v) => c.Target = v);
        registry.Register("CameraSizeFitter", () => new CameraSizeFitter());
        registry.Register("OrthCameraSizeFitter", () => new OrthCameraSizeFitter());
        // Degrees, used unchanged on screens of 9:16 or wider. At half that aspect, 6 becomes
        // about 11.9.
        registry.Register("PersCameraSizeFitter", () => new PersCameraSizeFitter())
            .Float("standardFov", (c, v) => c.StandardFov = v);
        registry.Register("FixedSizeTransfrom", () => new FixedSizeTransfrom());
        registry.Register("SetScalerSize", () => new SetScalerSize());
        // Steps are appended to the lists, not put in place of what they hold.
        registry.Register("UITween", () => new UITween())
            .Bool("playOnEnable", (c, v) => c.PlayOnEnable = v)
            .Bool("ignoreTimeScale", (c, v) => c.IgnoreTimeScale = v)
            .Bool("loop", (c, v) => c.Loop = v)
            .Set("start", (c, v, _) => c.StartSingleTweens.AddRange(Steps(v)))
            .Set("close", (c, v, _) => c.CloseSingleTweens.AddRange(Steps(v)));
        registry.Register("LocalizationText", () => new LocalizationText());
        registry.Register("LocalizationImage", () => new LocalizationImage())
            .String("spriteName", (c, v) => c.SpriteName = v)
            .Bool("setNativeSize", (c, v) => c.SetNativeSize = v);
        return registry;
    }

    /// <summary>Steps as objects: { "mode": "Scale", "link": "Join", "duration": 0.3, "ease": "OutBack", "start": [..], "end": [..] }.</summary>
    private static IEnumerable<SingleTween> Steps(JsonElement list)
    {
        // An empty array yields no steps; a value that is not an array throws.
        foreach (var e in list.EnumerateArray())
        {
            var step = new SingleTween();
            foreach (var p in e.EnumerateObject())
            {
                var v = p.Value;
                // Names are case-sensitive, and a repeated one overwrites the earlier value.
                switch (p.Name)
                {
                    // The key's presence makes the step a delay, even with a value of 0.
                    case "delay": step.IsDelay = true; step.Delay = TemplateValues.Float(v); break;
                    case "duration": step.Duration = TemplateValues.Float(v); break;
                    case "ease": step.EaseType = TemplateValues.Enum<Ease>(v); break;
                    case "link": step.TweenerLinkType = TemplateValues.Enum<SingleTween.LinkType>(v); break;
                    case "at": step.AtPosition = TemplateValues.Float(v); break;
                    case "mode": step.Mode = TemplateValues.Enum<SingleTween.TweenType>(v); break;
                    case "overrideStart": step.OverrideStartStatus = TemplateValues.Bool(v); break;
                    case "startPos": step.StartPos = TemplateValues.Vector3(v); break;
                    case "endPos": step.EndPos = TemplateValues.Vector3(v); break;
                    case "startRotation": step.StartRotation = TemplateValues.Vector3(v); break;
                    case "endRotation": step.EndRotation = TemplateValues.Vector3(v); break;
                    case "startScale": step.StartScale = TemplateValues.Vector3(v); break;
                    case "endScale": step.EndScale = TemplateValues.Vector3(v); break;
                    case "startAlpha": step.StartAlpha = TemplateValues.Float(v); break;
                    case "endAlpha": step.EndAlpha = TemplateValues.Float(v); break;
                    // Throwing makes a misspelled setting fail the load instead of being silently
                    // ignored.
                    default: throw new FormatException($"a panel step has no setting '{p.Name}'");
                }
            }
            // Runs lazily, so a bad step throws while the caller enumerates, after earlier steps
            // were handed out.
            yield return step;
        }
    }
}
