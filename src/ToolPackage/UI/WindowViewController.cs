namespace ToolPackage.UI;

/// <summary>One view on a window's stack: its name, its object, and what hiding it must leave alone.</summary>
public sealed class WindowViewInfo : IEquatable<WindowViewInfo>
{
    public WindowViewInfo(string name, GameObject view, bool hidePreviousView)
    {
        Name = name;
        View = view;
        HidePreviousView = hidePreviousView;
    }

    public string Name { get; }
    public GameObject View { get; }

    /// <summary>Pushing this view hid the one beneath it.</summary>
    public bool HidePreviousView { get; }

    /// <summary>For views loaded through addressed content; nothing sets them yet.</summary>
    public bool IsAddressed { get; set; }
    public Template? AddressedTemplate { get; set; }

    public HashSet<Canvas> IgnoredCanvases { get; } = new(ReferenceEqualityComparer.Instance);
    public bool DidConfigIgnoredCanvases { get; set; }
    public HashSet<ParticleEmitter> IgnoredParticleSystems { get; } = new(ReferenceEqualityComparer.Instance);
    public bool DidConfigIgnoredParticleSystems { get; set; }

    public bool Equals(WindowViewInfo? other) => other != null && other.Name == Name && ReferenceEquals(other.View, View);
    public override bool Equals(object? obj) => Equals(obj as WindowViewInfo);
    public override int GetHashCode() => View.InstanceId;
}

/// <summary>
/// The part of a managed view that hears how the stack treats it: shown, covered, uncovered, about to close. The
/// base only logs; a view that shows what lies beneath it answers false to <see cref="IsOpaque"/>.
/// </summary>
public class WindowViewController : Behaviour
{
    public virtual bool IsOpaque() => true;
    public virtual void ViewDidAppear(WindowViewInfo? previousView) => Log.Info(GameObject.Name + "[]View Did Appear");
    public virtual void ViewDidDisappear(WindowViewInfo? topView) => Log.Info(GameObject.Name + "[]View Did Disappear");
    public virtual void ViewIsCovered(WindowViewInfo? topView) => Log.Info(GameObject.Name + "[]View Is Covered");
    public virtual void ViewIsUncovered(WindowViewInfo? closedView) => Log.Info(GameObject.Name + "[]View Is Uncovered");
    public virtual void ViewDidAppearAfterConfigLayer(WindowViewInfo? previousView) => Log.Info(GameObject.Name + "[]ViewDidAppearAfterConfigLayer");
    public virtual void ViewWillClose() => Log.Info(GameObject.Name + "[]View Will Close");
    public virtual void ViewIsAdded() => Log.Info(GameObject.Name + "[]View is added");

    /// <summary>Canvases of this view that hiding must leave as they are.</summary>
    public virtual IReadOnlyCollection<Canvas>? IgnoredCanvases() => null;

    /// <summary>Particle effects of this view that hiding must leave as they are.</summary>
    public virtual IReadOnlyCollection<ParticleEmitter>? IgnoredParticleSystems() => null;
}

/// <summary>What both window managers do to a view's parts: switch canvases and effects, and order canvases above others.</summary>
internal static class WindowViewParts
{
    public static List<Canvas> Canvases(GameObject root) => root.GetComponentsInChildren<Canvas>(includeInactive: true);

    public static List<ParticleEmitter> Particles(GameObject root) => root.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);

    public static void SetAllCanvasEnable(bool enable, Canvas rootCanvas, ISet<Canvas>? ignored)
    {
        foreach (var canvas in Canvases(rootCanvas.GameObject))
        {
            if (ignored != null && ignored.Contains(canvas))
            {
                Log.Info("[WindowManager] did ignore canvas:" + canvas.GameObject.Name);
                continue;
            }
            canvas.Enabled = enable;
        }
    }

    public static void SetAllParticleRenderable(bool renderable, Canvas rootCanvas, ISet<ParticleEmitter>? ignored)
    {
        foreach (var particles in Particles(rootCanvas.GameObject))
        {
            if (ignored != null && ignored.Contains(particles))
            {
                Log.Info("[WindowManager] did ignore particle system:" + particles.GameObject.Name);
                continue;
            }
            particles.Renderable = renderable;
        }
    }

    // Effects are drawn in the scene, not on a canvas, so only canvases take part in the ordering.
    public static int MaxSortingOrder(Canvas viewCanvas) => Math.Max(0, Canvases(viewCanvas.GameObject).Max(c => c.SortingOrder));

    public static int MinSortingOrder(Canvas viewCanvas) => Math.Min(viewCanvas.SortingOrder, Canvases(viewCanvas.GameObject).Min(c => c.SortingOrder));

    public static void ModifySortingOrder(Canvas viewCanvas, int baseIncreaseCount, bool renameLayers)
    {
        viewCanvas.OverrideSorting = true;
        if (renameLayers) viewCanvas.SortingLayerName = WindowManagerV2.ViewDefaultSortingLayer;
        foreach (var canvas in Canvases(viewCanvas.GameObject))
        {
            if (renameLayers) canvas.SortingLayer = viewCanvas.SortingLayer;
            canvas.SortingOrder += baseIncreaseCount;
        }
    }

    public static WindowViewController? Controller(GameObject view) => view.GetComponent<WindowViewController>();

    /// <summary>A view's template from the built-in resources ("Templates/View/" + name), or null when missing or broken.</summary>
    public static Template? BuiltInTemplate(EngineRuntime runtime, string name)
    {
        var text = Engine.Content.Bundles.BuiltInResources.ReadText(runtime, WindowManagerV2.TemplateFolder + name);
        if (text == null) return null;
        try
        {
            return Template.Parse(text, name);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}

/// <summary>
/// The stack operations both window managers share, told how their manager hides, shows, destroys and finds a
/// view's controller, and whether it sends the after-ordering notice.
/// </summary>
internal sealed record ViewStackRules(
    Action<Canvas?> Hide, Action<Canvas?> Restore, Action<WindowViewInfo> Destroy,
    Func<GameObject, WindowViewController?> Controller, bool SendsAfterConfigLayer)
{
    /// <summary>Pops the top view; the one beneath is shown again and told it is uncovered.</summary>
    public void Pop(List<WindowViewInfo> stack)
    {
        if (stack.Count == 0) return;
        var closed = stack[^1];
        var closedController = Controller(closed.View);
        closedController?.ViewWillClose();
        stack.RemoveAt(stack.Count - 1);
        if (stack.Count > 0)
        {
            var top = stack[^1];
            ShowAgain(top);
            if (stack.Count >= 2)
            {
                var below = stack[^2].View.GetComponent<Canvas>();
                if (top.HidePreviousView) Hide(below);
                else Restore(below);
            }
        }
        Destroy(closed);
        if (stack.Count == 0) return;
        Uncover(stack[^1], closed, closedController?.IsOpaque() ?? true);
    }

    /// <summary>Closes the view wherever it stands; answers false when it is the top, which the caller pops.</summary>
    public bool RemoveBelowTop(List<WindowViewInfo> stack, GameObject view)
    {
        var index = stack.FindIndex(e => ReferenceEquals(e.View, view));
        if (index < 0) return true;
        if (index == stack.Count - 1) return false;
        var entry = stack[index];
        var above = stack[index + 1];
        var below = index > 0 ? stack[index - 1] : null;
        Controller(entry.View)?.ViewWillClose();
        stack.RemoveAt(index);
        if (below != null && entry.HidePreviousView != above.HidePreviousView)
        {
            if (above.HidePreviousView) Hide(below.View.GetComponent<Canvas>());
            else Restore(below.View.GetComponent<Canvas>());
        }
        Destroy(entry);
        return true;
    }

    /// <summary>Closes every view above <paramref name="index"/>, which is then shown again.</summary>
    public void CloseTo(List<WindowViewInfo> stack, int index)
    {
        if (index < 0 || index >= stack.Count - 1) return;
        WindowViewInfo? remembered = null;
        while (stack.Count - 1 > index)
        {
            remembered = stack[^1];
            Controller(remembered.View)?.ViewWillClose();
            CloseTop(stack);
        }
        var target = stack[index];
        ShowAgain(target);
        Uncover(target, remembered, remembered != null && (Controller(remembered.View)?.IsOpaque() ?? true));
    }

    /// <summary>Removes and destroys the top view, telling no one and showing nothing again.</summary>
    public void CloseTop(List<WindowViewInfo> stack)
    {
        if (stack.Count == 0) return;
        var top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        Destroy(top);
    }

    private void ShowAgain(WindowViewInfo entry)
    {
        var canvas = entry.View.GetComponent<Canvas>();
        Restore(canvas);
        if (canvas != null) canvas.Raycasts = true;
    }

    private void Uncover(WindowViewInfo entry, WindowViewInfo? closed, bool closedWasOpaque)
    {
        var controller = Controller(entry.View);
        controller?.ViewIsUncovered(closed);
        if (!closedWasOpaque) return;
        controller?.ViewDidAppear(closed);
        if (SendsAfterConfigLayer) controller?.ViewDidAppearAfterConfigLayer(closed);
    }

    public static int IndexFromTop(List<WindowViewInfo>? stack, string name)
    {
        if (stack == null) return -1;
        for (var i = stack.Count - 1; i >= 0; i--)
            if (stack[i].Name == name) return i;
        return -1;
    }

    public static WindowViewInfo? ByReverseIndex(List<WindowViewInfo>? stack, int reverseIndex)
        => stack != null && reverseIndex >= 0 && reverseIndex < stack.Count ? stack[stack.Count - 1 - reverseIndex] : null;
}
