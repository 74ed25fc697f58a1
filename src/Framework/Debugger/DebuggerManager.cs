/*
 * Keeps the debugger's pages in a tree and routes calls to them by path. The manager checks
 * arguments and passes each path to the root group, which peels off the part before the first
 * slash and hands the remainder to the child group of that name. Each group holds its own selected
 * index, so updates follow one chain of selected windows down to a single page. Registering places
 * a page in the tree and then initializes it; unregistering or shutting down calls the page's
 * Shutdown before it leaves the list.
 */
namespace Framework.Debugger;

/// <summary>
/// The tree of debugger pages. It updates after every ordinary module and before the procedures, and only while
/// its window is active.
/// </summary>
internal sealed partial class DebuggerManager : FrameworkModule, IDebuggerManager
{
    private readonly DebuggerWindowGroup m_DebuggerWindowRoot = new();

    internal override int Priority => ModulePriorities.Debugger;

    public bool ActiveWindow { get; set; }

    public IDebuggerWindowGroup DebuggerWindowRoot => m_DebuggerWindowRoot;

    /// <summary>
    /// Only the selected page, reached through the selected group at each level, gets the update;
    /// the other pages get none.
    /// </summary>
    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!ActiveWindow) return;
        m_DebuggerWindowRoot.OnUpdate(elapseSeconds, realElapseSeconds);
    }

    internal override void Shutdown()
    {
        ActiveWindow = false;
        m_DebuggerWindowRoot.Shutdown();
    }

    public void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow, params object[] args)
    {
        if (string.IsNullOrEmpty(path)) throw new FrameworkException("Path is invalid.");
        if (debuggerWindow == null) throw new FrameworkException("Debugger window is invalid.");
        // The page enters the tree first, so a duplicate or conflicting path throws before the
        // page's Initialize has run and, for instance, subscribed to anything.
        m_DebuggerWindowRoot.RegisterDebuggerWindow(path, debuggerWindow);
        debuggerWindow.Initialize(args);
    }

    public bool UnregisterDebuggerWindow(string path) => m_DebuggerWindowRoot.UnregisterDebuggerWindow(path);

    public IDebuggerWindow? GetDebuggerWindow(string path) => m_DebuggerWindowRoot.GetDebuggerWindow(path);

    public bool SelectDebuggerWindow(string path) => m_DebuggerWindowRoot.SelectDebuggerWindow(path);

    /// <summary>Named pages in registration order; a path's part before its first "/" names a group below this one.</summary>
    private sealed class DebuggerWindowGroup : IDebuggerWindowGroup
    {
        /// <summary>
        /// A list rather than a dictionary because the position matters: it is the toolbar order
        /// and what SelectedIndex refers to.
        /// </summary>
        private readonly List<KeyValuePair<string, IDebuggerWindow>> m_DebuggerWindows = new();
        private int m_SelectedIndex;
        /// <summary>
        /// Cached because the toolbar asks for the names on each pass. It must be refreshed after
        /// any change to the list, or the buttons and indices stop matching.
        /// </summary>
        private string[] m_DebuggerWindowNames = Array.Empty<string>();

        public int DebuggerWindowCount => m_DebuggerWindows.Count;

        public int SelectedIndex { get => m_SelectedIndex; set => m_SelectedIndex = value; }

        /// <summary>
        /// The range check makes an empty group, or an index set out of range, answer null, and the
        /// forwarding methods below then do nothing.
        /// </summary>
        public IDebuggerWindow? SelectedWindow => m_SelectedIndex >= 0 && m_SelectedIndex < m_DebuggerWindows.Count ? m_DebuggerWindows[m_SelectedIndex].Value : null;

        public void Initialize(params object[] args) { }

        /// <summary>
        /// Child groups are windows too, so this call runs down through the whole subtree before
        /// the list is emptied.
        /// </summary>
        public void Shutdown()
        {
            foreach (var window in m_DebuggerWindows) window.Value.Shutdown();
            m_DebuggerWindows.Clear();
            RefreshDebuggerWindowNames();
        }

        public void OnEnter() => SelectedWindow?.OnEnter();

        public void OnLeave() => SelectedWindow?.OnLeave();

        public void OnUpdate(float elapseSeconds, float realElapseSeconds) => SelectedWindow?.OnUpdate(elapseSeconds, realElapseSeconds);

        public void OnDraw() => SelectedWindow?.OnDraw();

        public string[] GetDebuggerWindowNames() => m_DebuggerWindowNames;

        public IDebuggerWindow? GetDebuggerWindow(string path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            var pos = path.IndexOf('/');
            // A path with no slash, or whose first slash is its last character, is a plain name
            // here: "Profiler/" is looked up with its slash. "Profiler/Memory/All" instead finds
            // the group "Profiler" and asks it for "Memory/All".
            if (pos < 0 || pos >= path.Length - 1) return Find(path);
            return Find(path[..pos]) is DebuggerWindowGroup group ? group.GetDebuggerWindow(path[(pos + 1)..]) : null;
        }

        /// <summary>
        /// The deepest page is selected first and the groups above it afterwards. If some part of
        /// the path is missing, false comes back before an index has changed, so the old selection
        /// stays whole at each level.
        /// </summary>
        public bool SelectDebuggerWindow(string path)
        {
            if (string.IsNullOrEmpty(path)) return false;
            var pos = path.IndexOf('/');
            if (pos < 0 || pos >= path.Length - 1) return Select(path);
            var groupName = path[..pos];
            if (Find(groupName) is not DebuggerWindowGroup group || !group.SelectDebuggerWindow(path[(pos + 1)..])) return false;
            return Select(groupName);
        }

        public void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow)
        {
            if (string.IsNullOrEmpty(path)) throw new FrameworkException("Path is invalid.");
            var pos = path.IndexOf('/');
            if (pos < 0 || pos >= path.Length - 1)
            {
                if (Find(path) != null) throw new FrameworkException("Debugger window has been registered.");
                m_DebuggerWindows.Add(new KeyValuePair<string, IDebuggerWindow>(path, debuggerWindow));
                RefreshDebuggerWindowNames();
                return;
            }
            var groupName = path[..pos];
            var found = Find(groupName);
            // A name stands for either a page or a group, not both: once "Console" is a page,
            // "Console/Errors" is refused.
            if (found != null && found is not DebuggerWindowGroup)
                throw new FrameworkException("Debugger window has been registered, can not create debugger window group.");
            var group = found as DebuggerWindowGroup;
            // Missing groups are created on the way down, so callers need not register
            // "Information" before "Information/System".
            if (group == null)
            {
                group = new DebuggerWindowGroup();
                m_DebuggerWindows.Add(new KeyValuePair<string, IDebuggerWindow>(groupName, group));
                RefreshDebuggerWindowNames();
            }
            group.RegisterDebuggerWindow(path[(pos + 1)..], debuggerWindow);
        }

        public bool UnregisterDebuggerWindow(string path)
        {
            if (string.IsNullOrEmpty(path)) return false;
            var pos = path.IndexOf('/');
            if (pos < 0 || pos >= path.Length - 1)
            {
                var index = IndexOf(path);
                if (index < 0) return false;
                // Removing a group by its name shuts down all pages below it, because the group's
                // Shutdown passes the call on.
                m_DebuggerWindows[index].Value.Shutdown();
                m_DebuggerWindows.RemoveAt(index);
                // Keeps the index in range: with three pages and the last one selected, removing
                // that page moves the index from 2 to 1. An emptied group gets 0.
                if (m_SelectedIndex >= m_DebuggerWindows.Count) m_SelectedIndex = Math.Max(0, m_DebuggerWindows.Count - 1);
                RefreshDebuggerWindowNames();
                return true;
            }
            return Find(path[..pos]) is DebuggerWindowGroup group && group.UnregisterDebuggerWindow(path[(pos + 1)..]);
        }

        private IDebuggerWindow? Find(string name)
        {
            var index = IndexOf(name);
            return index < 0 ? null : m_DebuggerWindows[index].Value;
        }

        /// <summary>
        /// Names are compared ordinally, so case matters; -1 means not found.
        /// </summary>
        private int IndexOf(string name) => m_DebuggerWindows.FindIndex(w => string.Equals(w.Key, name, StringComparison.Ordinal));

        private bool Select(string name)
        {
            var index = IndexOf(name);
            if (index < 0) return false;
            m_SelectedIndex = index;
            return true;
        }

        /// <summary>
        /// Builds a new array each time, so an array handed out earlier keeps its old contents.
        /// </summary>
        private void RefreshDebuggerWindowNames() => m_DebuggerWindowNames = m_DebuggerWindows.Select(w => w.Key).ToArray();
    }
}
