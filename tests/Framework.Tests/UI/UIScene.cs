/*
 * Builds a running framework scene with the UI and animation components, whose templates come from
 * memory instead of from files. AddForm and AddAnimation put a JSON template into the fake loader
 * and return its path, which a test then passes to the UI or animation component. The registry
 * turns the component types named in that JSON into RecordingLogic and TimedAnimation, which keep
 * a record of how they are driven. Event names gather in Events, and Frames moves the host on so
 * that pending work is done.
 */
using Engine.Templates;
using Engine.UI;
using Framework.Resource;
using Framework.Event;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.UI;

/// <summary>A screen's logic that writes down every call the UI module makes.</summary>
internal sealed class RecordingLogic : UIFormLogic
{
    /// <summary>
    /// Holds the calls in the order they came, until Take or a test clears them.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool ThrowOnOpen { get; set; }

    protected internal override void OnInit(object? userData) { base.OnInit(userData); Calls.Add("Init"); }
    protected internal override void OnRecycle() { base.OnRecycle(); Calls.Add("Recycle"); }

    protected internal override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Calls.Add("Open");
        // Thrown after the call is noted, so the list shows that Open was reached even when it
        // fails.
        if (ThrowOnOpen) throw new InvalidOperationException("open fails");
    }

    protected internal override void OnClose(bool isShutdown, object? userData) { base.OnClose(isShutdown, userData); Calls.Add("Close"); }
    protected internal override void OnPause() { base.OnPause(); Calls.Add("Pause"); }
    protected internal override void OnResume() { base.OnResume(); Calls.Add("Resume"); }
    protected internal override void OnCover() { base.OnCover(); Calls.Add("Cover"); }
    protected internal override void OnReveal() { base.OnReveal(); Calls.Add("Reveal"); }
    protected internal override void OnRefocus(object? userData) { base.OnRefocus(userData); Calls.Add("Refocus"); }

    protected internal override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        // Written as group depth, then place in the group: the second form of a group with depth
        // 10 gives "Depth 10/2".
        Calls.Add($"Depth {uiGroupDepth}/{depthInUIGroup}");
        // As the game's screens do: the screen's canvas sorts by group depth plus place in the group.
        if (GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = (uiGroupDepth + depthInUIGroup) * 100;
    }

    /// <summary>
    /// Hands over a copy and empties the list, so the next Take returns only what happened in
    /// between.
    /// </summary>
    public void Take(out string[] calls)
    {
        calls = Calls.ToArray();
        Calls.Clear();
    }
}

/// <summary>An animation that finishes after a set time; it counts its starts.</summary>
internal sealed class TimedAnimation : AnimationBase
{
    /// <summary>
    /// Seconds still to run, set from Seconds at each start; changing Seconds during a play has no
    /// effect until the next one.
    /// </summary>
    private float m_Left;
    /// <summary>
    /// Kept from the start of the play, because OnComplete has to hand back the same user data.
    /// </summary>
    private object? m_Data;
    public float Seconds { get; set; } = 0.5f;
    public int Plays { get; private set; }
    public int Updates { get; private set; }

    protected override void PlayAnimation(object? userData)
    {
        Plays++;
        m_Left = Seconds;
        m_Data = userData;
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // Counted before the playing check, so it also shows updates that arrive while nothing is
        // playing.
        Updates++;
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // Without this check the time left would stay at or below zero after the end and
        // OnComplete would be called on each further update.
        if (!IsPlaying) return;
        m_Left -= elapseSeconds;
        // With 0.5 seconds and updates of 0.25, the second update reaches zero and completes the
        // animation.
        if (m_Left <= 0f) OnComplete(m_Data);
    }
}

/// <summary>The framework scene with the UI and animation components over in-memory templates.</summary>
internal sealed class UIScene : IDisposable
{
    public const string Prefix = "Assets/AssetBundles/BundleAssets/Templates/UI/";

    public UIScene(params UIGroupSetting[] groups)
    {
        // Has to come first, because Runtime is read through Scene.
        Scene = new FrameworkScene();
        // The type names used in the JSON templates must be known to the registry, so the
        // engine's, the framework's and the two test components are all registered before the
        // instantiator gets it.
        var registry = FrameworkTemplateComponents.RegisterAll(UiComponents.RegisterAll(new ComponentRegistry()));
        registry.Register("RecordingLogic", () => new RecordingLogic()).Bool("throwOnOpen", (c, v) => c.ThrowOnOpen = v);
        registry.Register("TimedAnimation", () => new TimedAnimation()).Float("seconds", (c, v) => c.Seconds = v);
        Runtime.Services.Set(new TemplateInstantiator(registry));
        // The loader and the instantiator are in place before the UI and animation components are
        // added, so those can find them from the start.
        Runtime.Services.Set<IAssetLoader>(Loader);
        Screen = UiScreen.Install(Runtime);
        UI = Scene.Root.AddComponent(new UIComponent { UIGroups = groups });
        Anim = Scene.Root.AddComponent(new AnimationComponent());
        // Each event is kept as its type name; a failed open also carries its message, as in
        // "OpenUIFormFailureEventArgs: ...".
        foreach (var id in new[] { OpenUIFormSuccessEventArgs.EventId, OpenUIFormFailureEventArgs.EventId, CloseUIFormCompleteEventArgs.EventId,
                     AnimationCompleteEventArgs.EventId, CreateAnimationFailureEventArgs.EventId })
            Scene.Event.Subscribe(id, (_, e) => Events.Add(e.GetType().Name + (e is OpenUIFormFailureEventArgs f ? ": " + f.ErrorMessage : "")));
        // One frame has already run when a test receives the scene.
        Scene.Host.RunFrames(1);
    }

    public FrameworkScene Scene { get; }
    public Engine.Scene.EngineRuntime Runtime => Scene.Runtime;
    public FakeAssetLoader Loader { get; } = new();
    public UiScreen Screen { get; }
    public UIComponent UI { get; }
    public AnimationComponent Anim { get; }
    public List<string> Events { get; } = new();

    /// <summary>A full-screen form template with a canvas and one image, driven by <see cref="RecordingLogic"/>.</summary>
    public string AddForm(string name, bool throwOnOpen = false)
    {
        var path = Prefix + name + ".template";
        // In a string with two dollar signs single braces are plain JSON and only doubled ones
        // insert a value. The flag is spelled out in lower case because C# would write True, which
        // is not JSON. The image sits on a child, so the root carries just the canvas and the
        // logic.
        Loader.AddTemplate(path, $$"""
            { "name": "{{name}}", "root": { "name": "{{name}}", "rect": { "stretch": true },
              "components": [ { "type": "Canvas" }, { "type": "RecordingLogic", "throwOnOpen": {{(throwOnOpen ? "true" : "false")}} } ],
              "children": [ { "name": "Panel", "rect": { "stretch": true }, "components": [ { "type": "Image", "color": "#336699" } ] } ] } }
            """);
        return path;
    }

    public string AddAnimation(string name, float seconds = 0.5f)
    {
        var path = Utility.Text.Format(AnimationComponent.DefaultAnimationPath, name);
        // The invariant culture keeps the decimal point; a culture with a decimal comma would
        // write 0,5 and break the JSON.
        Loader.AddTemplate(path, $$"""
            { "name": "{{name}}", "root": { "name": "{{name}}", "rect": { "size": [100, 100] },
              "components": [ { "type": "TimedAnimation", "seconds": {{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }, { "type": "Image" } ] } }
            """);
        return path;
    }

    /// <summary>
    /// Works only for a form that is open and driven by RecordingLogic; any other id or logic makes
    /// the test fail here with an exception.
    /// </summary>
    public RecordingLogic Logic(int serialId) => (RecordingLogic)UI.GetUIForm(serialId)!.Logic!;

    public void Frames(int count = 1) => Scene.Host.RunFrames(count);

    public void Dispose() => Scene.Dispose();
}
