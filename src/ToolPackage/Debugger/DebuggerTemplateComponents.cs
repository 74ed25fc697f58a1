/*
 * Builds the table that turns component names in the console's resource into live objects. Each
 * entry pairs a name with a factory and with setters that store a resolved reference or number in
 * the new component. The console's four own types are added unconditionally, then two list
 * components only where the registry lacks them.
 */
namespace ToolPackage.Debugger;

/// <summary>The console's components that its resource names, with their parts.</summary>
public static class DebuggerTemplateComponents
{
    /// <summary>
    /// Fills the registry passed in and hands the same instance back, so calls can be chained.
    /// </summary>
    public static ComponentRegistry Register(ComponentRegistry r)
    {
        // The quoted keys are the link to the resource and the lambdas the link to the fields: a
        // field can be renamed here alone, a key only together with the resource. The type
        // argument sets what is stored, so "entry" yields an object and "entryBtn" a Button.
        r.Register("Debugger", () => new Debugger())
            .Reference<GameObject>("entry", (c, v) => c._entryObj = v)
            .Reference<GameObject>("view", (c, v) => c._viewObj = v)
            .Reference<Button>("entryBtn", (c, v) => c._entryBtn = v)
            .Reference<Button>("deleteBtn", (c, v) => c._deleteBtn = v)
            .Reference<Button>("hideBtn", (c, v) => c._hideBtn = v)
            .Reference<Button>("closeBtn", (c, v) => c._closeBtn = v)
            .Reference<Button>("successBtn", (c, v) => c._successBtn = v)
            .Reference<Button>("lastLevelBtn", (c, v) => c._btnLastLevel = v)
            .Reference<Button>("nextLevelBtn", (c, v) => c._btnNextLevel = v)
            .Reference<Toggle>("consoleBtn", (c, v) => c._consoleBtn = v)
            .Reference<Toggle>("customBtn", (c, v) => c._customBtn = v)
            .Reference<Toggle>("infoBtn", (c, v) => c._infoBtn = v)
            .Reference<Toggle>("behaviorInfoBtn", (c, v) => c._behaviorInfoBtn = v)
            .Reference<Image>("bg", (c, v) => c._bg = v)
            .Reference<Label>("fpsTxt", (c, v) => c._fpsTxt = v)
            .Reference<Label>("txtInfo", (c, v) => c._txtInfo = v)
            .Reference<DebuggerConsole>("console", (c, v) => c._console = v)
            .Reference<GameObject>("custom", (c, v) => c._custom = v)
            .Reference<DebuggerInfo>("info", (c, v) => c._info = v)
            .Reference<DebuggerInfo>("behaviorInfo", (c, v) => c._behaviorInfo = v);
        // The filter toggles and the count-style labels are separate references, so "infoToggle"
        // and "infoTxt" must each be bound.
        r.Register("DebuggerConsole", () => new DebuggerConsole())
            .Reference<UIList>("list", (c, v) => c._uiList = v)
            .Reference<Toggle>("infoToggle", (c, v) => c._infoToggle = v)
            .Reference<Toggle>("warningToggle", (c, v) => c._warningToggle = v)
            .Reference<Toggle>("errorToggle", (c, v) => c._errorToggle = v)
            .Reference<Toggle>("receiveToggle", (c, v) => c._receiveToggle = v)
            .Reference<ToggleGroup>("toggleGroup", (c, v) => c._toggleGroup = v)
            .Reference<Button>("clearBtn", (c, v) => c._clearBtn = v)
            .Reference<Label>("infoTxt", (c, v) => c._infoTxt = v)
            .Reference<Label>("warningTxt", (c, v) => c._warningTxt = v)
            .Reference<Label>("errorTxt", (c, v) => c._errorTxt = v)
            .Reference<Label>("detail", (c, v) => c._selectedDesTxt = v);
        // One registration serves both the "info" and "behaviorInfo" references of Debugger; the
        // factory makes a new instance per call, so the two panels do not share fields.
        r.Register("DebuggerInfo", () => new DebuggerInfo())
            .Reference<UIList>("list", (c, v) => c._uiList = v)
            .Reference<ToggleGroup>("toggleGroup", (c, v) => c._toggleGroup = v)
            .Reference<Label>("detail", (c, v) => c._selectedDesTxt = v);
        r.Register("DebuggerFollowFinger", () => new DebuggerFollowFinger())
            .Reference<RectTransform>("target", (c, v) => c._transform = v);
        // Skipped when the name is taken, which leaves an earlier registration in force.
        if (!r.Contains("UIList")) r.Register("UIList", () => new UIList());
        // With an earlier registration, neither the height setting nor the "spacing" binding below
        // applies.
        if (!r.Contains("VirtualVerticalLayoutGroup"))
            r.Register("VirtualVerticalLayoutGroup", () => new VirtualVerticalLayoutGroup { ChildForceExpandHeight = false })
                .Float("spacing", (c, v) => c.Spacing = v);
        return r;
    }
}
