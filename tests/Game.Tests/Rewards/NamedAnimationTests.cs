/*
 * Starts each animation through scene.Anim inside a RewardsScene and checks what appears, what is
 * announced and what is left at the end. One theory is driven by string keys: Starters gives the
 * expected class and canvas layer for a key, and Start turns the same key into the call, so both
 * must hold the same keys. Three tests subscribe to events first, start an animation, step a few
 * frames to inspect it while it plays, then call RunUntilQuiet and compare what was heard. The
 * remaining two cover starters that refuse and infos that are rejected. Every test builds and
 * disposes its own scene, so nothing carries over.
 */
using System.Numerics;
using Engine.UI;
using FrameworkRuntime;
using Game.Activity;
using Game.Events;
using Game.Gameplay;
using Game.UI;
using Game.UI.Animation;

namespace Game.Tests.Rewards;

/// <summary>The catalogue of starters: each creates its class on its layer with its info, on the shipped templates.</summary>
public class NamedAnimationTests
{
    /// <summary>
    /// Each row holds the key for Start, the class name and the sorting order expected on the
    /// canvas. For "coin tip" the 8103 is the literal that Start passes in, so the two numbers must
    /// change together; "star burst" and "coin burst" likewise pass TopCoinLayer themselves.
    /// </summary>
    public static TheoryData<string, string, int> Starters => new()
    {
        { "target fly", nameof(FlyTargetAnimation), AnimationExtension.FlyLayer },
        { "collection fly", nameof(FlyCollectionAnimation), AnimationExtension.FlyLayer },
        { "coin tip", nameof(CoinTipAnimation), 8103 },
        { "toast", nameof(TipAnimation), AnimationExtension.TipLayer },
        { "purchase failed", nameof(PurchaseFailedTipAnimation), AnimationExtension.TipLayer },
        { "star fly", nameof(StarChestGetGoalAnimation), AnimationExtension.FlyLayer },
        { "goal fly", nameof(ActivityGetGoalAnimation), AnimationExtension.FlyLayer },
        { "star burst", nameof(StarChestPsAnimation), AnimationExtension.TopCoinLayer },
        { "frozen", nameof(FrozenAnimation), AnimationExtension.FlyLayer },
        { "sand glass", nameof(SandGlassAnimation), AnimationExtension.FlyLayer },
        { "home reward", nameof(HomeRewardFlyAnimation), AnimationExtension.FlyLayer },
        { "collect jump", nameof(ProgressBarCollectAnimation), AnimationExtension.FlyLayer },
        { "stage reward burst", nameof(ProgressBarRewardPsAnimation), AnimationExtension.FlyLayer },
        { "reward rise", nameof(ActivityGetRewardAnimation), AnimationExtension.TipLayer },
        { "coin burst", nameof(FlySuccessCoinAnimation), AnimationExtension.TopCoinLayer },
    };

    /// <summary>
    /// Hands back the starter's own result, which the theory requires to be above 0. A key without
    /// an arm throws, so a row added only to Starters fails instead of passing unnoticed. The fly
    /// calls use 7 because TestHud has a slot for that type id alone.
    /// </summary>
    private static int Start(RewardsScene scene, string starter) => starter switch
    {
        "target fly" => scene.Anim.PlayFlyTargetAnimation(Vector2.Zero, 7, 2),
        "collection fly" => scene.Anim.PlayFlyCollectionAnimation(Vector2.Zero, new Vector2(100, 100), 7, 2),
        "coin tip" => scene.Anim.PlayCoinTipAnimation(FlySpace.Origin, 3, 8103),
        "toast" => scene.Anim.PlayTipAnimation(new TipConfig { tip = "x" }),
        "purchase failed" => scene.Anim.PlayPurchaseFailedTipAnimation(new TipConfig { tip = "x" }),
        "star fly" => scene.Anim.PlayStarChestGetGoalAnimation(FlySpace.Origin, 1),
        "goal fly" => scene.Anim.PlayActivityGetGoalAnimation(FlySpace.Origin, TypeOfActivity.ProgressBar, 2, 0),
        "star burst" => scene.Anim.PlayStarChestPsAnimation(FlySpace.Origin, AnimationExtension.TopCoinLayer),
        "frozen" => scene.Anim.PlayFrozenAnimation(),
        "sand glass" => scene.Anim.PlaySandGlassAnimation(10),
        "home reward" => scene.Anim.PlayHomeRewardFlyAnim(3, FlySpace.Origin, 1),
        "collect jump" => scene.Anim.PlayProgressBarFlyAnim(null),
        "stage reward burst" => scene.Anim.PlayProgressBarRewardPsAnimation(FlySpace.Origin),
        "reward rise" => scene.Anim.PlayActivityGetRewardAnimation(new Vector2Int(1, 50), FlySpace.Origin, FlySpace.Origin),
        "coin burst" => Burst(scene),
        _ => throw new ArgumentOutOfRangeException(nameof(starter)),
    };

    /// <summary>
    /// This arm takes no id from its starter, so it returns 1 merely to satisfy the check for a
    /// positive result. For "coin burst" the proof that something started is therefore the list of
    /// created objects.
    /// </summary>
    private static int Burst(RewardsScene scene)
    {
        scene.Anim.PlayFlySuccessCoinsAnimation(5, 1, AnimationExtension.TopCoinLayer, FlySpace.Origin, FlySpace.Origin, false, false, 0, 0);
        return 1;
    }

    [Theory]
    [MemberData(nameof(Starters))]
    public void Each_starter_creates_its_class_on_its_layer(string starter, string className, int layer)
    {
        using var scene = new RewardsScene();
        // Both screens are opened for every row, because some starters return -1 while the home
        // screen is closed, as the next test shows.
        scene.OpenHome();
        scene.OpenHud();
        Assert.True(Start(scene, starter) > 0);
        // Created at once (the templates load synchronously), before any of them can end.
        var created = scene.Runtime.FindObjectsOfType<AnimationBase>().Where(a => a.GetType().Name == className).ToList();
        // One call may create several objects of the class, so the list must be non-empty before
        // the layer check; Assert.All passes on an empty list and would prove nothing.
        Assert.NotEmpty(created);
        // The layer is read from the canvas found by searching up from the animation, since the
        // sorting order belongs to that canvas and not to the animation.
        Assert.All(created, a => Assert.Equal(layer, a.GetComponentInParent<Canvas>()!.SortingOrder));
        // Only messages about creating an animation fail the test, in whatever case they are
        // written; other logged errors are let through.
        Assert.DoesNotContain(scene.Errors, e => e.Contains("Create animation", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// OpenHome is deliberately not called here. The -1 shows the refusal, and the count of 0 shows
    /// that no animation was left behind by the refused calls.
    /// </summary>
    [Fact]
    public void Guarded_starters_create_nothing_while_their_screen_is_closed()
    {
        using var scene = new RewardsScene();
        Assert.Equal(-1, scene.Anim.PlayHomeRewardFlyAnim(1, FlySpace.Origin, 1));
        Assert.Equal(-1, scene.Anim.PlayProgressBarFlyAnim(null));
        Assert.Equal(0, scene.Anim.AnimationCount);
    }

    /// <summary>
    /// With a count of 1 the label is hidden but its text is still set to "+1"; with 3 the label is
    /// shown. Both rows expect one event, so the number of stars does not multiply the
    /// announcements.
    /// </summary>
    [Theory]
    [InlineData(1, false, "+1")]
    [InlineData(3, true, "+3")]
    public void A_star_flies_into_the_chest_entry_and_tells_it_once(int count, bool countShown, string text)
    {
        using var scene = new RewardsScene();
        var heard = new List<(TypeOfActivity, bool, bool)>();
        scene.Event.Subscribe(ActivityEntryGetGoalEventArgs.EventId, (_, e) =>
        {
            var got = (ActivityEntryGetGoalEventArgs)e;
            heard.Add((got.Type, got.IsFirst, got.IsLast));
        });
        var entry = FlySpace.Origin + new Vector3(300, 600, 0);
        scene.Anim.PlayStarChestGetGoalAnimation(entry, count);
        // Two frames let the animation get under way, since Playing returns only objects whose
        // IsPlaying is true.
        scene.Host.RunFrames(2);
        var star = scene.Playing<StarChestGetGoalAnimation>().Single();
        Assert.Equal((countShown, text), (star.TmpCount!.GameObject.ActiveSelf, star.TmpCount.Text));
        // Together with the two frames above this makes 75, which at 60 frames a second is the
        // 1.25 s named here. Changing either number moves the moment at which the distance is
        // measured.
        scene.Host.RunFrames(73); // 1.25 s: on its way down onto the entry
        Assert.True(Vector3.Distance(star.Xx!.Position, entry) < 10f, $"{star.Xx.Position} vs {entry}");
        Assert.True(scene.RunUntilQuiet());
        // The one event is marked as first but not as last, unlike a single goal icon in the next
        // test, which is marked as both.
        Assert.Equal(new[] { (TypeOfActivity.StarChest, true, false) }, heard);
    }

    /// <summary>
    /// The number in the clip name equals the landings expected, not the count asked for: 7 plays
    /// huode_xx06 with 6 landings, and 12 plays huode_xx10 with 10.
    /// </summary>
    [Theory]
    [InlineData(1, "huode_xx01", 1)]
    [InlineData(7, "huode_xx06", 6)]
    [InlineData(12, "huode_xx10", 10)]
    public void Goal_icons_follow_the_clip_of_their_count_and_the_last_landing_is_marked(int count, string clip, int landings)
    {
        using var scene = new RewardsScene();
        var heard = new List<(bool First, bool Last)>();
        object? reported = null;
        scene.Event.Subscribe(ActivityEntryGetGoalEventArgs.EventId, (_, e) => heard.Add((((ActivityEntryGetGoalEventArgs)e).IsFirst, ((ActivityEntryGetGoalEventArgs)e).IsLast)));
        // Completion is announced under an event id belonging to the animation class, and UserData
        // carries the activity type given to the starter. The subscription must precede the run,
        // or the end would be missed.
        scene.Event.Subscribe(AnimationExtension.GetAnimationEventId<ActivityGetGoalAnimation>(), (_, e) => reported = ((SingleAnimationCompletedEvent)e).UserData);
        scene.Anim.PlayActivityGetGoalAnimation(FlySpace.Origin, TypeOfActivity.ProgressBar, count, 0.1f);
        scene.Host.RunFrames(10);
        var goal = scene.Playing<ActivityGetGoalAnimation>().Single();
        Assert.Equal(clip, goal.Clip);
        Assert.Equal(count != 1, goal.TmpCount!.GameObject.ActiveSelf);
        Assert.True(scene.RunUntilQuiet());
        Assert.Equal(landings, heard.Count);
        Assert.True(heard[0].First);
        // Builds the expected marks from the landing number: for 6 landings, five times false and
        // then true. With a single landing the same event is both first and last.
        Assert.Equal(Enumerable.Range(1, landings).Select(i => i == landings), heard.Select(h => h.Last));
        Assert.Equal(TypeOfActivity.ProgressBar, reported);
    }

    /// <summary>
    /// Exactly one of the two labels is active. Id 1 uses the count label, while id 16 uses the
    /// time label, where 15 reads "15min" and 90 becomes 90 / 60 = "1.5h".
    /// </summary>
    [Theory]
    [InlineData(1, 50, true, "50")]
    [InlineData(16, 15, false, "15min")]
    [InlineData(16, 90, false, "1.5h")]
    public void A_claimed_reward_rises_with_its_count_or_time_and_reports_the_reward(int id, int count, bool countShown, string text)
    {
        using var scene = new RewardsScene();
        object? reported = null;
        scene.Event.Subscribe(AnimationExtension.GetAnimationEventId<ActivityGetRewardAnimation>(), (_, e) => reported = ((SingleAnimationCompletedEvent)e).UserData);
        scene.Anim.PlayActivityGetRewardAnimation(new Vector2Int(id, count), FlySpace.Origin, FlySpace.Origin);
        scene.Host.RunFrames(2);
        var rise = scene.Playing<ActivityGetRewardAnimation>().Single();
        Assert.Equal(countShown, rise.CountTmp!.GameObject.ActiveSelf);
        Assert.Equal(!countShown, rise.TimeTmp!.GameObject.ActiveSelf);
        Assert.Equal(text, (countShown ? rise.CountTmp : rise.TimeTmp).Text);
        // The height is taken after two frames, so the 210 units checked below are the rise from
        // this point to the final position.
        var y = rise.IconImg!.Transform.LocalPosition.Y;
        Assert.True(scene.RunUntilQuiet());
        Assert.Equal(210, rise.IconImg.Transform.LocalPosition.Y - y, 1);
        Assert.Equal(new Vector2Int(id, count), reported);
        // The group has faded to zero by the end, so the icon finishes its rise invisible. The
        // object can still be read here although the animation no longer counts as running.
        Assert.Equal(0f, rise.Cg!.Alpha, 2);
    }

    /// <summary>
    /// CreateAnimation is called directly because the typed starters would build a proper info. A
    /// string and a null are both turned down with a logged error instead of an exception, and both
    /// animations are gone within three frames.
    /// </summary>
    [Fact]
    public void An_info_of_the_wrong_kind_is_logged_and_ends_at_once()
    {
        using var scene = new RewardsScene();
        var reward = scene.Anim.CreateAnimation(nameof(ActivityGetRewardAnimation), AnimationExtension.TipLayer, 0, null, "nonsense");
        var jump = scene.Anim.CreateAnimation(nameof(ProgressBarCollectAnimation), AnimationExtension.FlyLayer, 0, null, null);
        scene.Host.RunFrames(3);
        Assert.False(scene.Anim.HasAnimation(reward));
        Assert.False(scene.Anim.HasAnimation(jump));
        Assert.Contains(scene.Errors, e => e.Contains("PassGetRewardAnimation info Error!"));
        Assert.Contains(scene.Errors, e => e.Contains("userData is invalid."));
    }
}
