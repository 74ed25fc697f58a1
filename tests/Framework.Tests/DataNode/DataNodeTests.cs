/*
 * Checks the tree of named data nodes: reaching nodes by path, storing pooled variables in them,
 * and removing subtrees. xunit makes a new manager for each test, so each starts with an empty
 * root.
 */
using Framework.DataNode;
using Framework.Fsm;

namespace Framework.Tests.DataNode;

public sealed class DataNodeTests
{
    private sealed class IntVariable : Variable<int>
    {
        public static IntVariable Of(int value)
        {
            var v = ReferencePool.Acquire<IntVariable>();
            v.Value = value;
            return v;
        }
    }

    private readonly IDataNodeManager m_Nodes = new DataNodeManager();

    /// <summary>
    /// Dots, slashes and backslashes all split a path, and empty parts are skipped:
    /// "..Player//Level." gives just Player and Level.
    /// </summary>
    [Theory]
    [InlineData("Player.Level")]
    [InlineData("Player/Level")]
    [InlineData("Player\\Level")]
    [InlineData("..Player//Level.")]
    public void Every_separator_reaches_the_same_node(string path)
    {
        m_Nodes.SetData("Player.Level", IntVariable.Of(7));
        Assert.Equal(7, m_Nodes.GetData<IntVariable>(path)!.Value);
        Assert.Equal("<Root>.Player.Level", m_Nodes.GetNode(path)!.FullName);
        Assert.Equal("<Root>.Player.Level: [Int32] 7", m_Nodes.GetNode(path)!.ToString());
    }

    [Fact]
    public void Missing_nodes_answer_none_or_throw_and_removal_takes_the_subtree()
    {
        Assert.Null(m_Nodes.GetNode("a.b"));
        // GetNode answers null for a missing path, while GetData throws.
        Assert.Equal("Data node is not exist, path 'a.b', node ''.", Assert.Throws<FrameworkException>(() => m_Nodes.GetData("a.b")).Message);
        var b = m_Nodes.GetOrAddNode("a.b");
        Assert.Equal("<Null>", b.ToDataString());
        m_Nodes.SetData("a.b.c", IntVariable.Of(1));
        // With a start node given, the path is relative to it: "c" from a.b is a.b.c.
        Assert.Equal(1, m_Nodes.GetData<IntVariable>("c", b)!.Value);
        m_Nodes.RemoveNode("a.b");
        Assert.Null(m_Nodes.GetNode("a.b.c"));
        // Removing a.b takes c with it but leaves its parent a under the root.
        Assert.Equal(1, m_Nodes.Root.ChildCount);
        Assert.Equal("Name is invalid.", Assert.Throws<FrameworkException>(() => m_Nodes.Root.GetChild("")).Message);
        m_Nodes.Clear();
        Assert.Equal(0, m_Nodes.Root.ChildCount);
    }
}
