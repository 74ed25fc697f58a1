/*
 * Pins the exact exception messages for wrong calls on the entity component and its manager, and
 * the cases that are tolerated without one. The two theories work alike: a case name selects an
 * action in a switch, the action prepares its own situation and makes the wrong call, and the
 * message is compared in full. Some cases call the manager directly, because the component
 * silently ignores an attach whose child or parent is not shown.
 */
using Framework.Entity;
using Framework.ObjectPool;
using FrameworkRuntime;

namespace Framework.Tests.Entity;

public sealed class EntityMisuseTests : IDisposable
{
    private readonly EntityScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// Each name must have an arm in the switch of the test below. A name without one throws
    /// ArgumentOutOfRangeException while the action is being chosen, before Assert.Throws is
    /// reached.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "empty asset", "Entity asset name is invalid." },
        { "empty group", "Entity group name is invalid." },
        { "unknown group", "Entity group 'Nope' is not exist." },
        { "being loaded", "Entity '1' is already being loaded." },
        { "hide unknown", "Can not find entity '9'." },
        { "attach to itself", "Can not attach entity when child entity id equals to parent entity id '1'." },
        { "attach missing child", "Can not find child entity '9'." },
        { "attach to missing parent", "Can not find parent entity '9'." },
        { "detach missing child", "Can not find child entity '9'." },
        { "children of missing parent", "Can not find parent entity '9'." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Misuse_throws_with_its_message(string misuse, string message)
    {
        var entities = m_Scene.Entity;
        Action act = misuse switch
        {
            "empty asset" => () => entities.ShowEntity(1, "", "Product"),
            "empty group" => () => entities.ShowEntity(1, EntityScene.Apple, ""),
            "unknown group" => () => entities.ShowEntity(1, EntityScene.Apple, "Nope"),
            "being loaded" => () =>
            {
                // Loads normally answer inside the call, so entity 1 would already be shown by the
                // second request. Holding the load back keeps it pending, which is the state this
                // message is about.
                m_Scene.Assets.Deferred = true;
                entities.ShowEntity(1, EntityScene.Apple, "Product");
                entities.ShowEntity(1, EntityScene.Apple, "Product");
            },
            "hide unknown" => () => entities.HideEntity(9),
            "attach to itself" => () =>
            {
                m_Scene.Show(1);
                entities.AttachEntity(1, 1);
            },
            "attach missing child" => () =>
            {
                m_Scene.Show(1);
                // Goes to the manager, since the component would return quietly for the unknown id
                // 9 and nothing would be thrown.
                m_Scene.Manager.AttachEntity(9, 1);
            },
            "attach to missing parent" => () =>
            {
                m_Scene.Show(1);
                m_Scene.Manager.AttachEntity(1, 9);
            },
            "detach missing child" => () => entities.DetachEntity(9),
            "children of missing parent" => () => entities.GetChildEntities(9),
            _ => throw new ArgumentOutOfRangeException(nameof(misuse)),
        };
        // Preparation runs inside the action too, so a FrameworkException from a preparing step
        // would also be caught here; comparing the message tells it from the intended one.
        // Assert.Throws accepts this exact type only, not a derived one.
        var e = Assert.Throws<FrameworkException>(act);
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_component_ignores_an_attach_whose_child_or_parent_is_not_shown()
    {
        m_Scene.Show(1);
        // Passing means that neither call throws. The check after them confirms that shown entity
        // 1 did not gain a parent from the second call.
        m_Scene.Entity.AttachEntity(9, 1);
        m_Scene.Entity.AttachEntity(1, 9, "Socket");
        Assert.Null(m_Scene.Entity.GetParentEntity(1));
    }

    [Theory]
    [InlineData("no resource manager", "You must set resource manager first.")]
    [InlineData("no entity helper", "You must set entity helper first.")]
    [InlineData("no object pool manager", "You must set object pool manager first.")]
    [InlineData("null resource manager", "Resource manager is invalid.")]
    [InlineData("null entity helper", "Entity helper is invalid.")]
    [InlineData("null group helper", "Entity group helper is invalid.")]
    public void A_manager_missing_its_parts_says_which(string misuse, string message)
    {
        // A bare manager, not the one the scene has already equipped. Each case supplies just
        // enough parts to arrive at the check it names.
        var manager = new EntityManager();
        Action act = misuse switch
        {
            "no resource manager" => () => manager.ShowEntity(1, EntityScene.Apple, "Product"),
            "no entity helper" => () =>
            {
                // With the resource manager in place ShowEntity gets past its first check and
                // stops at the missing entity helper, which also fixes the order of the two
                // checks.
                manager.SetResourceManager(m_Scene.Assets.Loader);
                manager.ShowEntity(1, EntityScene.Apple, "Product");
            },
            "no object pool manager" => () => manager.AddEntityGroup("Product", 60f, 16, 60f, 0, new DefaultEntityGroupHelper()),
            "null resource manager" => () => manager.SetResourceManager(null!),
            "null entity helper" => () => manager.SetEntityHelper(null!),
            "null group helper" => () =>
            {
                // The pool manager is supplied so that the null group helper is the only thing
                // left to object to.
                manager.SetObjectPoolManager(FrameworkEntry.GetModule<IObjectPoolManager>());
                manager.AddEntityGroup("Other", 60f, 16, 60f, 0, null!);
            },
            _ => throw new ArgumentOutOfRangeException(nameof(misuse)),
        };
        var e = Assert.Throws<FrameworkException>(act);
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_group_name_is_added_once()
    {
        // The scene was built without groups of its own and therefore already has "Product". The
        // refused call must add nothing, so the count ends at 2 with "Decoration".
        Assert.False(m_Scene.Entity.AddEntityGroup("Product"));
        Assert.True(m_Scene.Entity.AddEntityGroup("Decoration", instanceCapacity: 4));
        Assert.Equal(4, m_Scene.Entity.GetEntityGroup("Decoration")!.InstanceCapacity);
        Assert.Equal(2, m_Scene.Entity.EntityGroupCount);
    }
}
