/*
 * Covers the parent and child links between shown entities: attaching, moving to another parent,
 * detaching, and what hiding does to a linked chain. Each test acts through the entity component,
 * then compares the transform hierarchy, the component's own parent and child queries, and the
 * callbacks that ProbeLogic wrote down. The order of those callbacks is part of what is checked,
 * because a child must leave its old parent before it joins a new one or is hidden.
 */
using System.Numerics;
using FrameworkRuntime;

namespace Framework.Tests.Entity;

public sealed class EntityAttachTests : IDisposable
{
    private readonly EntityScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    [Fact]
    public void Attaching_to_a_new_parent_detaches_from_the_old_one_first_and_detaching_sends_the_child_home()
    {
        var a = m_Scene.Show(1);
        var b = m_Scene.Show(2);
        var child = m_Scene.Show(3);
        a.Transform.Position = new Vector3(1, 0, 0);
        // With the parent at x = 1 and its Socket one unit up, the child's world position can stay
        // at (5, 0, 0) only if its local position becomes (4, -1, 0). A child that snapped to the
        // socket would end at (1, 1, 0).
        child.Transform.Position = new Vector3(5, 0, 0);

        m_Scene.Entity.AttachEntity(3, 1, "Socket", "one");
        Assert.Same(a.Transform.Find("Socket"), child.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), child.Transform.Position); // world placement kept
        Assert.Same(a, m_Scene.Entity.GetParentEntity(3));
        Assert.Equal([child], m_Scene.Entity.GetChildEntities(1));

        m_Scene.Entity.AttachEntity(child, b, (object)"two"); // a plain string would name a transform path
        Assert.Same(b.Transform, child.Transform.Parent);
        Assert.Equal(0, m_Scene.Entity.GetChildEntityCount(1));
        Assert.Same(b, m_Scene.Entity.GetParentEntity(child));

        // A path that finds no transform does not fail the attach; the child goes under the
        // parent's own transform.
        m_Scene.Entity.AttachEntity(3, 1, "No/Such/Path");
        Assert.Same(a.Transform, child.Transform.Parent);

        m_Scene.Entity.DetachEntity(3, "three");
        Assert.Same(m_Scene.GroupRoot(), child.Transform.Parent);
        Assert.Null(m_Scene.Entity.GetParentEntity(3));

        // Every side sees the caller's own user data, never the framework's wrapper.
        Assert.Equal(["attachto:1:one", "detachfrom:1:two", "attachto:2:two", "detachfrom:2:", "attachto:1:", "detachfrom:1:three"],
            EntityScene.Probe(child).Calls.Where(c => c.StartsWith("attachto") || c.StartsWith("detachfrom")));
        // The implied detach carries the user data of the attach that caused it, hence
        // "detached:3:two". A call without user data leaves the text after the last colon empty.
        Assert.Equal(["attached:3:one", "detached:3:two", "attached:3:", "detached:3:three"],
            EntityScene.Probe(a).Calls.Where(c => c.StartsWith("attached") || c.StartsWith("detached")));
    }

    [Fact]
    public void Hiding_a_parent_hides_its_children_first_and_sends_them_home()
    {
        var parent = m_Scene.Show(1);
        var child = m_Scene.Show(2);
        var grandchild = m_Scene.Show(3);
        m_Scene.Entity.AttachEntity(2, 1);
        // Builds the chain 1, 2, 3. Hiding only the top must reach the grandchild, deepest first,
        // and pass "gone" to every level.
        m_Scene.Entity.AttachEntity(3, 2);

        m_Scene.Entity.HideEntity(1, "gone");
        m_Scene.Frames(1);

        Assert.Equal(0, m_Scene.Entity.EntityCount);
        Assert.Equal(["hide:3:Product:gone", "hide:2:Product:gone", "hide:1:Product:gone"], m_Scene.Heard.Where(h => h.StartsWith("hide")));
        foreach (var entity in new[] { parent, child, grandchild })
        {
            Assert.False(entity.GameObject.ActiveSelf);
            Assert.Same(m_Scene.GroupRoot(), entity.Transform.Parent);
        }
        // Detached before hidden, so it leaves the hierarchy as it goes.
        Assert.Equal(["detachfrom:1:gone", "hide:gone"], EntityScene.Probe(child).Calls.Where(c => c.StartsWith("detachfrom") || c.StartsWith("hide")));
    }

    [Theory]
    [InlineData(true, "Can not attach entity when child entity status is 'WillHide'.")]
    [InlineData(false, "Can not attach entity when parent entity status is 'WillHide'.")]
    public void An_entity_on_its_way_out_cannot_be_attached(bool hidingOneIsChild, string message)
    {
        var hiding = m_Scene.Show(1);
        m_Scene.Show(2);
        Exception? caught = null;
        // The hook runs inside the hide callback, the moment at which the entity has the status
        // WillHide. After HideEntity returns that moment is over.
        EntityScene.Probe(hiding).OnHiding = _ =>
        {
            try
            {
                if (hidingOneIsChild) m_Scene.Entity.AttachEntity(1, 2);
                else m_Scene.Entity.AttachEntity(2, 1);
            }
            catch (FrameworkException e)
            {
                // Kept for the check below instead of escaping through HideEntity. If nothing is
                // thrown, caught stays null and the message comparison fails.
                caught = e;
            }
        };

        m_Scene.Entity.HideEntity(1);

        Assert.Equal(message, caught?.Message);
        Assert.Equal(0, m_Scene.Entity.GetChildEntityCount(2));
    }
}
