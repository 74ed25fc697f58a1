/*
 * Checks the life of an animation from request to reuse: loading its template, placing it on a
 * layer, delaying, completing, deleting and recycling. The tests ask the animation component for
 * an animation by name, run frames on the scene's clock and look at the live TimedAnimation, whose
 * counters show how often it was played and updated. Reuse is proved in two ways, by the same
 * instance coming back and by the loader's list of requests not growing.
 */
using Engine.Scene;
using Engine.UI;
using FrameworkRuntime;

namespace Framework.Tests.UI;

public sealed class AnimationModuleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so pools and request lists start
    /// fresh and Dispose runs after each one.
    /// </summary>
    private readonly UIScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    private TimedAnimation Live(int serialId) => (TimedAnimation)m_Scene.Anim.GetAnimation(serialId);

    [Fact]
    public void An_animation_plays_on_its_layer_canvas_completes_and_is_recycled_for_the_next_request()
    {
        m_Scene.AddAnimation("Fly", seconds: 0.1f);
        var id = m_Scene.Anim.CreateAnimation("Fly", 8101, 0f, null, "payload");
        var anim = Live(id);
        Assert.True(anim.IsPlaying);
        Assert.Equal(1, anim.Plays);
        var canvas = anim.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        Assert.Equal("Canvas-8101", canvas.Name);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(8101, canvas.SortingOrder);
        Assert.Equal(LayerRegistry.UI, canvas.GameObject.Layer);

        // The 60 frames are an upper limit; the 0.1 second animation should be gone well before,
        // and RunUntil returning false would fail the test.
        Assert.True(m_Scene.Scene.Host.RunUntil(() => !m_Scene.Anim.HasAnimation(id), 60));
        Assert.Contains("AnimationCompleteEventArgs", m_Scene.Events);
        m_Scene.Frames();
        Assert.False(anim.GameObject.ActiveSelf);

        var next = m_Scene.Anim.CreateAnimation("Fly", 8101, 0f, null, null);
        Assert.Same(anim, Live(next));
        Assert.Equal(2, anim.Plays);
        // Two plays but one loader request: the second came from the recycled instance.
        Assert.Single(m_Scene.Loader.Requested);
    }

    [Fact]
    public void Two_requests_while_the_first_plays_make_two_instances_and_a_third_reuses_one()
    {
        m_Scene.AddAnimation("Fly", seconds: 0.1f);
        var a = Live(m_Scene.Anim.CreateAnimation("Fly", 1, 0f, null, null));
        // The first instance is still playing, so it cannot be handed out again and the loader is
        // asked a second time.
        var b = Live(m_Scene.Anim.CreateAnimation("Fly", 1, 0f, null, null));
        Assert.NotSame(a, b);
        m_Scene.Frames(20);
        Assert.Equal(0, m_Scene.Anim.AnimationCount);
        var c = Live(m_Scene.Anim.CreateAnimation("Fly", 1, 0f, null, null));
        // Either instance will do, since both have finished and the order in which the pool
        // returns them is not part of the rule.
        Assert.True(c == a || c == b);
        Assert.Equal(2, m_Scene.Loader.Requested.Count);
    }

    [Fact]
    public void A_delayed_animation_starts_with_its_callback_only_once_the_delay_has_run_out()
    {
        m_Scene.AddAnimation("Fly", seconds: 5f);
        var starts = 0;
        var id = m_Scene.Anim.CreateAnimation("Fly", 1, 0.5f, () => starts++, null);
        var anim = Live(id);
        // 20 frames are about 0.33 seconds, short of the 0.5 second delay; 40 are about 0.67, past
        // it. The instance exists from the request on but neither plays nor calls back before
        // then.
        m_Scene.Frames(20);
        Assert.Equal(0, starts);
        Assert.False(anim.IsPlaying);
        m_Scene.Frames(20);
        Assert.Equal(1, starts);
        Assert.True(anim.IsPlaying);
        Assert.True(anim.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_throwing_start_callback_is_swallowed_and_the_animation_still_plays()
    {
        m_Scene.AddAnimation("Fly");
        var id = m_Scene.Anim.CreateAnimation("Fly", 1, 0f, () => throw new InvalidOperationException("boom"), null);
        Assert.True(Live(id).IsPlaying);
    }

    [Fact]
    public void A_missing_template_is_logged_and_reported_without_throwing_at_the_caller()
    {
        var id = m_Scene.Anim.CreateAnimation("Nowhere", 8101, 0f, null, null);
        // The caller gets an id even though loading failed, and must ask HasAnimation or wait for
        // the failure event, which arrives with a later frame.
        Assert.False(m_Scene.Anim.HasAnimation(id));
        Assert.False(m_Scene.Anim.IsLoadingAnimation(id));
        Assert.True(m_Scene.Scene.Logged(Engine.Diagnostics.LogLevel.Error, "Load Animation failure, asset name 'Assets/AssetBundles/BundleAssets/Templates/Animation/Nowhere.template'"));
        m_Scene.Frames();
        Assert.Contains("CreateAnimationFailureEventArgs", m_Scene.Events);
    }

    [Fact]
    public void A_template_without_an_animation_component_is_reported_and_its_instance_goes_back_to_the_pool()
    {
        var path = Utility.Text.Format(AnimationComponent.DefaultAnimationPath, "Plain");
        // The template itself is valid and can be instantiated; it just lacks the component that
        // would make it an animation.
        m_Scene.Loader.AddTemplate(path, """{ "name": "Plain", "root": { "name": "Plain", "rect": { "size": [10, 10] } } }""");
        var id = m_Scene.Anim.CreateAnimation("Plain", 1, 0f, null, null);
        Assert.False(m_Scene.Anim.HasAnimation(id));
        Assert.True(m_Scene.Scene.Logged(Engine.Diagnostics.LogLevel.Error, "Animation contains no AnimationBase Component."));
        m_Scene.Anim.CreateAnimation("Plain", 1, 0f, null, null);
        // The second attempt fails in the same way but loads nothing, which shows that the first
        // instance went back to the pool instead of being lost.
        Assert.Single(m_Scene.Loader.Requested);
    }

    [Fact]
    public void Deleting_stops_updates_and_recycles_at_the_next_update_and_an_unknown_id_does_nothing()
    {
        m_Scene.AddAnimation("Fly", seconds: 5f);
        var id = m_Scene.Anim.CreateAnimation("Fly", 1, 0f, null, null);
        var anim = Live(id);
        m_Scene.Frames(2);
        // The counter is read before the delete, so that a single further update in the 3 frames
        // below would show.
        var updates = anim.Updates;
        m_Scene.Anim.DeleteAnimation(id);
        m_Scene.Anim.DeleteAnimation(12345);
        m_Scene.Frames(3);
        Assert.Equal(updates, anim.Updates);
        Assert.False(anim.GameObject.ActiveSelf);
        Assert.Same(anim, Live(m_Scene.Anim.CreateAnimation("Fly", 1, 0f, null, null)));
    }

    [Fact]
    public void Layer_zero_goes_under_the_helper_itself_and_pooled_user_data_returns_to_its_pool_on_recycle()
    {
        m_Scene.AddAnimation("Fly", seconds: 0.05f);
        var info = DefaultAnimInfo.Create(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Vector3.One, "x", () => { });
        // The animation lasts 0.05 seconds, about 3 frames, so the 10 frames below cover both its
        // end and its recycling.
        var anim = Live(m_Scene.Anim.CreateAnimation("Fly", 0, 0f, null, info));
        Assert.Equal("Animation Helper", anim.Transform.Parent!.GameObject.Name);
        m_Scene.Frames(10);
        // The test keeps its reference after the release just to see the fields cleared. Other
        // code must not do so, as a pooled object may already belong to the next user.
        Assert.Equal(System.Numerics.Vector3.Zero, info.StartPos);
        Assert.Null(info.UserData);
        Assert.Null(info.CompleteAction);
    }
}
