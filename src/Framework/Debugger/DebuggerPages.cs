/*
 * Supplies the debugger's pages and registers them with the tree. RegisterPages, called from the
 * component's Start, pairs each path with a page object; most pages get a delegate instead of
 * data, so they read the engine when drawn or when a sample is requested. Each pass, the
 * component's DrawGroup calls Draw on the selected page, which issues its labels and buttons from
 * top to bottom and acts on a press where the button call returns true. The settings page alone
 * writes back to the component, changing its rectangles and scale and storing them.
 */
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Platform;
using Framework.Debugger;
using Engine.UI;

namespace FrameworkRuntime;

/// <summary>A debugger page drawn through the debugger's GUI; the plain hooks do nothing unless a page needs them.</summary>
public abstract class DebuggerPage : IDebuggerWindow
{
    public virtual void Initialize(params object[] args) { }
    public virtual void Shutdown() { }
    public virtual void OnEnter() { }
    public virtual void OnLeave() { }
    public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
    /// <summary>
    /// Empty and not virtual: DrawGroup recognises a DebuggerPage and calls Draw with the GUI
    /// instead, keeping OnDraw for windows of other types.
    /// </summary>
    public void OnDraw() { }

    /// <summary>Draws the page's content for this pass.</summary>
    public abstract void Draw(DebuggerGui gui);

    /// <summary>
    /// The invariant culture keeps decimal points and digits the same whatever the machine's
    /// language.
    /// </summary>
    protected static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>A page of (name, value) facts, read again at every pass.</summary>
public sealed class DebuggerInfoPage : DebuggerPage
{
    /// <summary>
    /// Called again on each pass while the page is shown, so it should stay cheap; costly walks
    /// belong on a sample page.
    /// </summary>
    private readonly Func<IEnumerable<(string Name, string Value)>> m_Rows;

    public DebuggerInfoPage(Func<IEnumerable<(string Name, string Value)>> rows) => m_Rows = rows;

    public override void Draw(DebuggerGui gui)
    {
        foreach (var (name, value) in m_Rows()) gui.Label(F("<b>{0}</b>: {1}", name, value));
    }
}

/// <summary>A page that lists what a sample found, taken when "Take Sample" is pressed.</summary>
public sealed class DebuggerSamplePage : DebuggerPage
{
    private readonly Func<IEnumerable<(string Name, long Count)>> m_Sample;
    private List<(string Name, long Count)> m_Last = new();
    /// <summary>
    /// Null means no sample was taken yet. The time, not the list, decides this, because a sample
    /// may rightly be empty.
    /// </summary>
    private DateTime? m_SampledAt;

    public DebuggerSamplePage(Func<IEnumerable<(string Name, long Count)>> sample) => m_Sample = sample;

    public override void Draw(DebuggerGui gui)
    {
        if (gui.Button("Take Sample"))
        {
            // ToList runs the lazy walk here and keeps the result, so later passes redraw the list
            // without walking the scene again. Equal counts are ordered by name to keep the rows
            // stable between samples.
            m_Last = m_Sample().OrderByDescending(s => s.Count).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
            m_SampledAt = (Engine.Scene.EngineRuntime.Current?.WallClock.UtcNow ?? default);
        }
        if (m_SampledAt == null)
        {
            gui.Label("<b>Please take sample first.</b>");
            return;
        }
        // The totals cover the whole sample, while the rows below stop at the 30 most numerous.
        gui.Label(F("<b>{0} kinds, {1} objects, sampled at {2:HH:mm:ss} UTC</b>", m_Last.Count, m_Last.Sum(s => s.Count), m_SampledAt));
        foreach (var (name, count) in m_Last.Take(30)) gui.Label(F("{0}: {1}", name, count));
    }
}

/// <summary>The loaded assets of one kind, largest first, as the last "Take Sample" found them.</summary>
public sealed class DebuggerMemoryPage : DebuggerPage
{
    public const int MaxRows = 30;

    private readonly LoadedAssetKind m_Kind;
    /// <summary>
    /// Yields assets of all kinds; TakeSample keeps those matching m_Kind.
    /// </summary>
    private readonly Func<IEnumerable<LoadedAsset>> m_Sample;
    private List<LoadedAsset> m_Last = new();
    private DateTime? m_SampledAt;

    public DebuggerMemoryPage(LoadedAssetKind kind, Func<IEnumerable<LoadedAsset>> sample)
    {
        m_Kind = kind;
        m_Sample = sample;
    }

    /// <summary>
    /// Empty until TakeSample runs, and replaced as a whole by each new sample.
    /// </summary>
    public IReadOnlyList<LoadedAsset> LastSample => m_Last;

    /// <summary>
    /// Apart from Draw, so a sample can be taken without a GUI press. Outside a running engine the
    /// time is the default DateTime, which still counts as sampled.
    /// </summary>
    public void TakeSample()
    {
        m_Last = m_Sample().Where(a => a.Kind == m_Kind).OrderByDescending(a => a.Size).ThenBy(a => a.Name, StringComparer.Ordinal).ToList();
        m_SampledAt = Engine.Scene.EngineRuntime.Current?.WallClock.UtcNow ?? default;
    }

    public override void Draw(DebuggerGui gui)
    {
        if (gui.Button("Take Sample")) TakeSample();
        if (m_SampledAt == null)
        {
            gui.Label(F("<b>{0} Objects: please take sample first.</b>", m_Kind));
            return;
        }
        gui.Label(F("<b>{0} {1} Objects ({2}) obtained at {3:HH:mm:ss} UTC</b>", m_Last.Count, m_Kind, DebuggerComponent.Bytes(m_Last.Sum(a => a.Size)), m_SampledAt));
        foreach (var asset in m_Last.Take(MaxRows)) gui.Label(F("{0}: {1}", asset.Name, DebuggerComponent.Bytes(asset.Size)));
        // The heading's count and size include the assets left out above: with 45 assets, 30 rows
        // appear and this line says "... and 15 more".
        if (m_Last.Count > MaxRows) gui.Label(F("... and {0} more", m_Last.Count - MaxRows));
    }
}

public sealed partial class DebuggerComponent
{
    /// <summary>
    /// The order of the calls is the order of the toolbar buttons, and groups appear where their
    /// first page is registered. Each path must be unique, since a repeated one throws.
    /// Registration runs the page's Initialize straight away, so the console starts listening
    /// before the pages after it exist.
    /// </summary>
    private void RegisterPages()
    {
        // The lambdas below capture this local, so they read the live engine at draw time without
        // going through the component.
        var runtime = Runtime;
        // Registered first, and a group's index starts at 0, so this is the page the window opens
        // on. The component owns the object because the frame-rate button takes its colour from
        // it.
        RegisterDebuggerWindow("Console", m_ConsoleWindow);
        RegisterDebuggerWindow("Information/System", new DebuggerInfoPage(() => new[]
        {
            ("Operating System", RuntimeInformation.OSDescription),
            ("Architecture", RuntimeInformation.OSArchitecture.ToString()),
            ("Processor Count", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)),
            ("Machine Name", "(not shown)"),
            (".NET", RuntimeInformation.FrameworkDescription),
        }));
        // "?" stands in for a version that cannot be read. The invariant culture has an empty
        // name, so a word is shown for it.
        RegisterDebuggerWindow("Information/Environment", new DebuggerInfoPage(() => new[]
        {
            ("Framework Version", typeof(FrameworkEntry).Assembly.GetName().Version?.ToString() ?? "?"),
            ("Application Version", runtime.Services.TryGet<IPlatform>()?.ApplicationVersion ?? "?"),
            ("Culture", CultureInfo.CurrentCulture.Name.Length == 0 ? "invariant" : CultureInfo.CurrentCulture.Name),
            ("Framework Components", GameEntry.ComponentCount.ToString(CultureInfo.InvariantCulture)),
        }));
        RegisterDebuggerWindow("Information/Screen", new DebuggerInfoPage(() => new[]
        {
            ("Logical Size", F("{0} x {1}", EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight)),
            ("Safe Area", F("0, 0, {0}, {1}", EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight)),
        }));
        RegisterDebuggerWindow("Information/Graphics", new DebuggerInfoPage(() => new[] { ("Renderer", runtime.Services.TryGet<IPlatform>() == null ? "none" : "the window's renderer") }));
        // Each turn of a foreach has its own page variable, so each lambda keeps the name it was
        // registered with, even though it runs much later.
        foreach (var page in new[] { "Summary", "Touch", "Acceleration", "Gyroscope", "Compass" })
            RegisterDebuggerWindow("Information/Input/" + page, new DebuggerInfoPage(() => InputRows(page)));
        RegisterDebuggerWindow("Information/Other/Scene", new DebuggerInfoPage(() => new[] { ("Root Objects", runtime.RootObjects.Count.ToString(CultureInfo.InvariantCulture)) }));
        RegisterDebuggerWindow("Information/Other/Path", new DebuggerInfoPage(() => PathRows(runtime)));
        RegisterDebuggerWindow("Information/Other/Time", new DebuggerInfoPage(() => new[]
        {
            ("Time Scale", runtime.Time.TimeScale.ToString("F2", CultureInfo.InvariantCulture)),
            ("Frame Count", runtime.Time.FrameCount.ToString(CultureInfo.InvariantCulture)),
            ("Unscaled Time", runtime.Time.UnscaledTime.ToString("F2", CultureInfo.InvariantCulture)),
            ("Delta Time", runtime.Time.DeltaTime.ToString("F4", CultureInfo.InvariantCulture)),
        }));
        RegisterDebuggerWindow("Information/Other/Quality", new DebuggerInfoPage(() => new[] { ("Target Frame Rate", runtime.Time.TargetFrameRate.ToString(CultureInfo.InvariantCulture)) }));
        RegisterDebuggerWindow("Information/Other/Web Player", new DebuggerInfoPage(() => new[] { ("Is Web Player", "False") }));
        RegisterDebuggerWindow("Profiler/Summary", new DebuggerInfoPage(() => new[]
        {
            ("Managed Heap", Bytes(GC.GetTotalMemory(false))),
            ("Allocated In Process", Bytes(GC.GetTotalAllocatedBytes())),
            ("Committed", Bytes(GC.GetGCMemoryInfo().TotalCommittedBytes)),
            ("Collections (0/1/2)", F("{0}/{1}/{2}", GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2))),
        }));
        // Groups the walk by its first value, giving at most three rows: components, UI objects
        // and scene objects.
        RegisterDebuggerWindow("Profiler/Memory/Summary", new DebuggerSamplePage(() => ObjectKinds(runtime).GroupBy(k => k.Kind).Select(g => (g.Key, (long)g.Count()))));
        // Groups the same walk by type name: all game objects fall into one "GameObject" row and
        // components get a row per class name. Classes sharing a short name in different
        // namespaces are counted together.
        RegisterDebuggerWindow("Profiler/Memory/All", new DebuggerSamplePage(() => ObjectKinds(runtime).GroupBy(k => k.Type).Select(g => (g.Key, (long)g.Count()))));
        // One page per enum value, so a new asset kind gets its page without a change here. Each
        // page takes the full census when sampled and filters it; nothing is counted before the
        // press.
        foreach (var kind in Enum.GetValues<LoadedAssetKind>())
            RegisterDebuggerWindow("Profiler/Memory/" + kind, new DebuggerMemoryPage(kind, () => LoadedAssetCensus.Take(runtime, LiveContentAssets())));
        RegisterDebuggerWindow("Profiler/Object Pool", new DebuggerInfoPage(ObjectPoolRows));
        RegisterDebuggerWindow("Profiler/Reference Pool", new DebuggerInfoPage(ReferencePoolRows));
        RegisterDebuggerWindow("Profiler/Network", new DebuggerInfoPage(NetworkRows));
        // Initialize runs inside this call, so the stored layout is in place before Start switches
        // the debugger on and the first pass is drawn.
        RegisterDebuggerWindow("Other/Settings", new SettingsPage(this));
        RegisterDebuggerWindow("Other/Operations", new OperationsPage());
    }

    /// <summary>
    /// Fixed answers, not readings of a device; the last arm serves Acceleration, Gyroscope and
    /// Compass.
    /// </summary>
    private static IEnumerable<(string, string)> InputRows(string page) => page switch
    {
        "Summary" => new[] { ("Touch Supported", "False (the mouse is the one touch)"), ("Multi Touch Enabled", "False") },
        "Touch" => new[] { ("Touch Count", "0") },
        _ => new[] { ("Supported", "False") },
    };

    private static IEnumerable<(string, string)> PathRows(EngineRuntime runtime)
    {
        var platform = runtime.Services.TryGet<IPlatform>();
        return new[]
        {
            ("Data Path", AppContext.BaseDirectory),
            ("Persistent Data Path", platform?.PersistentDataPath ?? "?"),
            ("Read Only Path", platform?.BuiltInDataPath ?? "?"),
            ("Temporary Cache Path", Path.GetTempPath()),
            ("Console Log Path", "standard error"),
        };
    }

    // What the runtime holds: objects by kind (screen, scene) and components by type.
    private static IEnumerable<(string Kind, string Type)> ObjectKinds(EngineRuntime runtime)
    {
        // Walks the tree with its own stack instead of recursion, so a deep hierarchy does not
        // deepen the call stack. The visiting order is of no matter, as both callers group and
        // count the results.
        var pending = new Stack<Transform>(runtime.RootObjects.Select(r => r.Transform));
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            var go = t.GameObject;
            // A child is pushed only when its parent is popped, so each object is visited once.
            foreach (var child in t.Children) pending.Push(child);
            // The type of the transform tells a UI object from a scene object. A UI object with an
            // image and a button yields three entries: one for itself and one for each component.
            yield return (go.Transform is Engine.UI.RectTransform ? "UI Object" : "Scene Object", "GameObject");
            foreach (var c in go.Components) yield return ("Component", c.GetType().Name);
        }
    }

    /// <summary>
    /// Without a pool component a single "none" row is returned, so the page is not left blank.
    /// </summary>
    private static IEnumerable<(string, string)> ObjectPoolRows()
    {
        var pools = GameEntry.GetComponent<ObjectPoolComponent>();
        if (pools == null) return new[] { ("Object Pool", "none") };
        return pools.GetAllObjectPools(true).Select(p => (p.FullName, F("{0} objects, {1} can release, capacity {2}, expire {3}", p.Count, p.CanReleaseCount, p.Capacity, p.ExpireTime)));
    }

    private static IEnumerable<(string, string)> ReferencePoolRows()
    {
        // Copied to a list so that the strict-check row can be put in front of the pools.
        var rows = ReferencePool.GetAllReferencePoolInfos().Select(i => (i.Type.Name, F("unused {0}, using {1}, acquired {2}, released {3}, added {4}, removed {5}",
            i.UnusedReferenceCount, i.UsingReferenceCount, i.AcquireReferenceCount, i.ReleaseReferenceCount, i.AddReferenceCount, i.RemoveReferenceCount))).ToList();
        rows.Insert(0, ("Strict Check", ReferencePool.EnableStrictCheck ? "on" : "off"));
        return rows;
    }

    private static IEnumerable<(string, string)> NetworkRows()
    {
        var network = GameEntry.GetComponent<NetworkComponent>();
        if (network == null) return new[] { ("Network", "none") };
        var channels = network.GetAllNetworkChannels();
        // The count row comes first and is present with no channels too, which tells "0" apart
        // from the "none" shown when the component is missing.
        var rows = new List<(string, string)> { ("Network Channel Count", channels.Length.ToString(CultureInfo.InvariantCulture)) };
        foreach (var c in channels)
            rows.Add((c.Name, F("{0}, {1}, connected {2}, sent {3}/{4}, received {5}/{6}, missed heartbeats {7}",
                c.ServiceType, c.AddressFamily, c.Connected, c.SentPacketCount, c.SendPacketCount, c.ReceivedPacketCount, c.ReceivePacketCount, c.MissHeartBeatCount)));
        return rows;
    }

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// Switches unit at 1 &lt;&lt; 20, which is 1048576: 1536 gives "1.50 KB" and 1048576 gives
    /// "1.00 MB". Zero gives "0.00 KB", and megabytes are the largest unit, so a gigabyte reads
    /// "1024.00 MB".
    /// </summary>
    internal static string Bytes(long bytes) => bytes >= 1 << 20 ? F("{0:F2} MB", bytes / 1048576.0) : F("{0:F2} KB", bytes / 1024.0);

    /// <summary>
    /// Only the framework's own ResourceManager class offers this list; with another manager, or no
    /// resource component, the census gets an empty sequence instead of null.
    /// </summary>
    private static IEnumerable<Engine.Content.Bundles.ContentAsset> LiveContentAssets()
        => GameEntry.GetComponent<ResourceComponent>()?.Manager is Framework.Resource.ResourceManager resources
            ? resources.LiveContentAssets()
            : Enumerable.Empty<Engine.Content.Bundles.ContentAsset>();

    /// <summary>Position, size and scale of the window; the values are stored whenever they change.</summary>
    private sealed class SettingsPage : DebuggerPage
    {
        private readonly DebuggerComponent m_Owner;

        public SettingsPage(DebuggerComponent owner) => m_Owner = owner;

        /// <summary>
        /// Each read falls back to the component's present value, so a key not yet stored leaves
        /// the default or scene value alone. The icon's width and height are not stored and are
        /// carried over. Without a setting component the layout simply stays as it is.
        /// </summary>
        public override void Initialize(params object[] args)
        {
            var settings = GameEntry.GetComponent<SettingComponent>();
            if (settings == null) return;
            var w = m_Owner.WindowRect;
            m_Owner.WindowRect = new Rect(settings.GetFloat("Debugger.Window.X", w.X), settings.GetFloat("Debugger.Window.Y", w.Y),
                settings.GetFloat("Debugger.Window.Width", w.Width), settings.GetFloat("Debugger.Window.Height", w.Height));
            var i = m_Owner.IconRect;
            m_Owner.IconRect = new Rect(settings.GetFloat("Debugger.Icon.X", i.X), settings.GetFloat("Debugger.Icon.Y", i.Y), i.Width, i.Height);
            m_Owner.WindowScale = settings.GetFloat("Debugger.Window.Scale", m_Owner.WindowScale);
        }

        public override void Draw(DebuggerGui gui)
        {
            var w = m_Owner.WindowRect;
            gui.Label(F("<b>Window</b>: position {0:F0}, {1:F0}, size {2:F0} x {3:F0}, scale {4:F1}x", w.X, w.Y, w.Width, w.Height, m_Owner.WindowScale));
            // Eight buttons from "0.5x" to "4.0x", the same range that DebuggerGui.Begin clamps
            // the scale to.
            var scales = Enumerable.Range(1, 8).Select(n => F("{0:F1}x", n * 0.5f)).ToArray();
            // Turns the scale into a button index: 1.0 / 0.5 = 2, less 1 gives index 1, "1.0x".
            // The default 1.75 gives 3.5, which rounds to the even 4, so index 3, "2.0x", is
            // highlighted.
            var current = (int)MathF.Round(m_Owner.WindowScale / 0.5f) - 1;
            var chosen = gui.Toolbar(current, scales);
            // Toolbar answers the index it was given when nothing was pressed. Without this
            // comparison, merely drawing the page would turn a scale of 1.75 into 2.0.
            if (chosen != current) SetScale((chosen + 1) * 0.5f);
            if (gui.Button("Reset Layout"))
            {
                m_Owner.IconRect = DefaultIconRect;
                m_Owner.WindowRect = DefaultWindowRect;
                SetScale(DefaultWindowScale);
                // Needed besides SetScale, which returns without storing when the scale already is
                // the default, while the two rectangles may have changed.
                Store();
            }
        }

        /// <summary>
        /// The new scale shows from the next pass, because Begin has already laid out the current
        /// one with the old value.
        /// </summary>
        private void SetScale(float scale)
        {
            if (m_Owner.WindowScale == scale) return;
            m_Owner.WindowScale = scale;
            Store();
        }

        /// <summary>
        /// The keys must match those read in Initialize, or a stored value would not come back at
        /// the next start. All seven are written together, whichever of them changed.
        /// </summary>
        private void Store()
        {
            var settings = GameEntry.GetComponent<SettingComponent>();
            if (settings == null) return;
            var w = m_Owner.WindowRect;
            settings.SetFloat("Debugger.Icon.X", m_Owner.IconRect.X);
            settings.SetFloat("Debugger.Icon.Y", m_Owner.IconRect.Y);
            settings.SetFloat("Debugger.Window.X", w.X);
            settings.SetFloat("Debugger.Window.Y", w.Y);
            settings.SetFloat("Debugger.Window.Width", w.Width);
            settings.SetFloat("Debugger.Window.Height", w.Height);
            settings.SetFloat("Debugger.Window.Scale", m_Owner.WindowScale);
        }
    }

    /// <summary>Pool releases and the framework's shut-downs.</summary>
    private sealed class OperationsPage : DebuggerPage
    {
        public override void Draw(DebuggerGui gui)
        {
            // Looked up on each pass, not kept. Without a pool component the two release buttons
            // are still drawn, and pressing them does nothing.
            var pools = GameEntry.GetComponent<ObjectPoolComponent>();
            if (gui.Button("Object Pool Release")) pools?.Release();
            if (gui.Button("Object Pool Release All Unused")) pools?.ReleaseAllUnused();
            // Separate ifs, not an else chain: each button must be called on each pass to be drawn
            // at all, and its press is matched by its place in the sequence of calls.
            if (gui.Button("Shutdown Framework (None)")) GameEntry.Shutdown(ShutdownType.None);
            if (gui.Button("Shutdown Framework (Restart)")) GameEntry.Shutdown(ShutdownType.Restart);
            if (gui.Button("Shutdown Framework (Quit)")) GameEntry.Shutdown(ShutdownType.Quit);
        }
    }
}
