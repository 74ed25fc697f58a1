/*
 * Keeps a tree of named nodes, each able to hold one Variable and any number of children. The
 * manager splits a path into names and walks the tree one child at a time; reads and removals stop
 * at a missing name, while writes create what is missing. Nodes come from ReferencePool and own
 * both their value and their children, so replacing a value or removing a node releases what it
 * held. A node or value must therefore not be used after it has been removed or replaced.
 */
using Framework.Fsm;

namespace Framework.DataNode;

/// <summary>
/// Child names are matched by exact case and may not be empty or contain a path separator; index
/// lookups outside the range give null instead of throwing.
/// </summary>
public interface IDataNode
{
    string Name { get; }
    string FullName { get; }
    IDataNode? Parent { get; }
    int ChildCount { get; }
    T? GetData<T>() where T : Variable;
    Variable? GetData();
    void SetData<T>(T? data) where T : Variable;
    void SetData(Variable? data);
    bool HasChild(int index);
    bool HasChild(string name);
    IDataNode? GetChild(int index);
    IDataNode? GetChild(string name);
    IDataNode GetOrAddChild(string name);
    IDataNode[] GetAllChild();
    void GetAllChild(List<IDataNode> results);
    void RemoveChild(int index);
    void RemoveChild(string name);
    void Clear();
    string ToDataString();
}

/// <summary>
/// Overloads without a node start at the root. With one, the path is relative to that node, and an
/// empty path means the node itself.
/// </summary>
public interface IDataNodeManager
{
    IDataNode Root { get; }
    T? GetData<T>(string path) where T : Variable;
    Variable? GetData(string path);
    T? GetData<T>(string path, IDataNode? node) where T : Variable;
    Variable? GetData(string path, IDataNode? node);
    void SetData<T>(string path, T? data) where T : Variable;
    void SetData(string path, Variable? data);
    void SetData<T>(string path, T? data, IDataNode? node) where T : Variable;
    void SetData(string path, Variable? data, IDataNode? node);
    IDataNode? GetNode(string path);
    IDataNode? GetNode(string path, IDataNode? node);
    IDataNode GetOrAddNode(string path);
    IDataNode GetOrAddNode(string path, IDataNode? node);
    void RemoveNode(string path);
    void RemoveNode(string path, IDataNode? node);
    void Clear();
}

/// <summary>A tree of named values: paths are names separated by ".", "/" or "\", walked from the root or a given node.</summary>
internal sealed partial class DataNodeManager : FrameworkModule, IDataNodeManager
{
    /// <summary>
    /// Holds none of the separators, so it passes the same name check as any other node.
    /// </summary>
    public const string RootName = "<Root>";
    private static readonly string[] PathSplitSeparator = { ".", "/", "\\" };

    private DataNode m_Root;

    public DataNodeManager() => m_Root = DataNode.Create(RootName, null);

    public IDataNode Root => m_Root;

    internal override void Update(float elapseSeconds, float realElapseSeconds) { }

    internal override void Shutdown()
    {
        // Releasing the root takes the whole tree with it; a new root follows at once, so m_Root
        // is never left pointing at a pooled node.
        ReferencePool.Release(m_Root);
        m_Root = DataNode.Create(RootName, null);
    }

    public T? GetData<T>(string path) where T : Variable => GetData<T>(path, null);
    public Variable? GetData(string path) => GetData(path, null);
    /// <summary>
    /// The cast throws InvalidCastException when the stored value is of another Variable type than
    /// T.
    /// </summary>
    public T? GetData<T>(string path, IDataNode? node) where T : Variable => (T?)GetData(path, node);

    public Variable? GetData(string path, IDataNode? node)
    {
        // A missing node throws, but a node that exists without a value gives null, so null here
        // means "no value set".
        var current = GetNode(path, node);
        if (current == null) throw new FrameworkException(Utility.Text.Format("Data node is not exist, path '{0}', node '{1}'.", path, node != null ? node.FullName : string.Empty));
        return current.GetData();
    }

    public void SetData<T>(string path, T? data) where T : Variable => SetData(path, data, null);
    public void SetData(string path, Variable? data) => SetData(path, data, null);
    /// <summary>
    /// The cast to Variable picks the non-generic overload; without it this method would call
    /// itself without end.
    /// </summary>
    public void SetData<T>(string path, T? data, IDataNode? node) where T : Variable => SetData(path, (Variable?)data, node);
    public void SetData(string path, Variable? data, IDataNode? node) => GetOrAddNode(path, node).SetData(data);

    public IDataNode? GetNode(string path) => GetNode(path, null);

    public IDataNode? GetNode(string path, IDataNode? node)
    {
        // With an empty path the loop does not run and the starting node is the answer.
        // "Player.Hp" asks the root for "Player", then that node for "Hp", and gives null at the
        // first name not found.
        IDataNode? current = node ?? m_Root;
        foreach (var name in GetSplitPath(path))
        {
            current = current.GetChild(name);
            if (current == null) return null;
        }
        return current;
    }

    public IDataNode GetOrAddNode(string path) => GetOrAddNode(path, null);

    public IDataNode GetOrAddNode(string path, IDataNode? node)
    {
        var current = node ?? m_Root;
        // Names already present are reused, so calling this twice with one path gives the same
        // node.
        foreach (var name in GetSplitPath(path)) current = current.GetOrAddChild(name);
        return current;
    }

    public void RemoveNode(string path) => RemoveNode(path, null);

    public void RemoveNode(string path, IDataNode? node)
    {
        IDataNode? current = node ?? m_Root;
        // Starting from the node's own parent lets an empty path remove the given node itself. The
        // root has no parent, so an empty path from the root removes nothing.
        IDataNode? parent = current.Parent;
        foreach (var name in GetSplitPath(path))
        {
            // The parent trails one step behind: for "A.B" the loop ends with A as parent and B as
            // current, and A then drops B.
            parent = current;
            current = current!.GetChild(name);
            if (current == null) return;
        }
        parent?.RemoveChild(current!.Name);
    }

    public void Clear() => m_Root.Clear();

    /// <summary>
    /// Empty entries are dropped, so "/A//B." gives "A" and "B", and a path of separators alone
    /// acts like an empty one.
    /// </summary>
    private static string[] GetSplitPath(string? path)
        => string.IsNullOrEmpty(path) ? Array.Empty<string>() : path.Split(PathSplitSeparator, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>One node of the tree, pooled; removing it returns its whole subtree to the pool.</summary>
    private sealed class DataNode : IDataNode, IReference
    {
        private string m_Name = string.Empty;
        /// <summary>
        /// Owned by this node: it goes back to the pool when replaced, cleared or removed with the
        /// node.
        /// </summary>
        private Variable? m_Data;
        private DataNode? m_Parent;
        /// <summary>
        /// Created with the first child; clearing empties the list but keeps it for reuse.
        /// </summary>
        private List<DataNode>? m_Childs;

        public static DataNode Create(string name, DataNode? parent)
        {
            // Checked before the pool is asked, so a bad name takes no node out of it.
            if (!IsValidName(name)) throw new FrameworkException("Name of data node is invalid.");
            var node = ReferencePool.Acquire<DataNode>();
            node.m_Name = name;
            node.m_Parent = parent;
            return node;
        }

        public string Name => m_Name;
        /// <summary>
        /// Built by recursion up to the root, so "Hp" under "Player" reads
        /// "&lt;Root&gt;.Player.Hp".
        /// </summary>
        public string FullName => m_Parent == null ? m_Name : Utility.Text.Format("{0}{1}{2}", m_Parent.FullName, PathSplitSeparator[0], m_Name);
        public IDataNode? Parent => m_Parent;
        public int ChildCount => m_Childs?.Count ?? 0;

        public T? GetData<T>() where T : Variable => (T?)m_Data;
        public Variable? GetData() => m_Data;
        public void SetData<T>(T? data) where T : Variable => SetData((Variable?)data);

        public void SetData(Variable? data)
        {
            // Setting the same instance again must not release it, or the node would hold a value
            // already returned to the pool.
            if (m_Data != null && !ReferenceEquals(m_Data, data)) ReferencePool.Release(m_Data);
            m_Data = data;
        }

        public bool HasChild(int index) => GetChild(index) != null;
        public bool HasChild(string name) => GetChild(name) != null;
        public IDataNode? GetChild(int index) => m_Childs != null && index >= 0 && index < m_Childs.Count ? m_Childs[index] : null;

        public IDataNode? GetChild(string name)
        {
            // Throws on an empty name or one with a separator; a valid name that is not found
            // gives null.
            if (!IsValidName(name)) throw new FrameworkException("Name is invalid.");
            return m_Childs?.Find(c => string.Equals(c.m_Name, name, StringComparison.Ordinal));
        }

        public IDataNode GetOrAddChild(string name)
        {
            if (GetChild(name) is { } found) return found;
            var node = Create(name, this);
            (m_Childs ??= new List<DataNode>()).Add(node);
            return node;
        }

        /// <summary>
        /// A new array each time, so children may be added or removed while the caller loops over
        /// it.
        /// </summary>
        public IDataNode[] GetAllChild() => m_Childs?.ToArray<IDataNode>() ?? Array.Empty<IDataNode>();

        public void GetAllChild(List<IDataNode> results)
        {
            if (results == null) throw new FrameworkException("Results is invalid.");
            results.Clear();
            if (m_Childs != null) results.AddRange(m_Childs);
        }

        public void RemoveChild(int index)
        {
            if (GetChild(index) is not DataNode node) return;
            // Taken out of the list before release, because release resets the node for its next
            // use.
            m_Childs!.Remove(node);
            ReferencePool.Release(node);
        }

        public void RemoveChild(string name)
        {
            if (GetChild(name) is not DataNode node) return;
            m_Childs!.Remove(node);
            ReferencePool.Release(node);
        }

        public void Clear()
        {
            // Drops the value and all descendants, but the node keeps its name and its place in
            // the tree.
            SetData(null);
            if (m_Childs == null) return;
            foreach (var child in m_Childs) ReferencePool.Release(child);
            m_Childs.Clear();
        }

        void IReference.Clear()
        {
            // Pool reset: beyond the public Clear, it also cuts the name and parent so that a
            // reused node carries nothing over.
            Clear();
            m_Name = string.Empty;
            m_Parent = null;
        }

        public string ToDataString() => m_Data == null ? "<Null>" : Utility.Text.Format("[{0}] {1}", m_Data.Type.Name, m_Data);

        public override string ToString() => Utility.Text.Format("{0}: {1}", FullName, ToDataString());

        private static bool IsValidName(string? name)
        {
            if (string.IsNullOrEmpty(name)) return false;
            foreach (var separator in PathSplitSeparator)
                if (name.Contains(separator, StringComparison.Ordinal)) return false;
            return true;
        }
    }
}
