/*
 * Lets game code use the data-node tree as a component; it keeps no tree of its own and passes
 * each call to Manager, where a null node means that the path starts at the root.
 */
using Framework.DataNode;
using Framework.Fsm;

namespace FrameworkRuntime;

/// <summary>Reaches the data-node module: a tree of named values for any part of the game to share.</summary>
public sealed class DataNodeComponent : ModuleComponent<IDataNodeManager>
{
    public DataNodeComponent() : base("Data node manager is invalid.") { }

    public IDataNode Root => Manager.Root;
    public T? GetData<T>(string path, IDataNode? node = null) where T : Variable => Manager.GetData<T>(path, node);
    public Variable? GetData(string path, IDataNode? node = null) => Manager.GetData(path, node);
    /// <summary>
    /// Nodes missing along the path are created here, whereas GetData throws when the path leads
    /// nowhere.
    /// </summary>
    public void SetData<T>(string path, T? data, IDataNode? node = null) where T : Variable => Manager.SetData(path, data, node);
    public IDataNode? GetNode(string path, IDataNode? node = null) => Manager.GetNode(path, node);
    public IDataNode GetOrAddNode(string path, IDataNode? node = null) => Manager.GetOrAddNode(path, node);
    public void RemoveNode(string path, IDataNode? node = null) => Manager.RemoveNode(path, node);
    public void Clear() => Manager.Clear();
}
