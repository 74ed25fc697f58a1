using Engine.Rendering;

namespace Game.UI.Guide;

/// <summary>The pieces every guide screen shares: the bubble's pop, the emphasis markers and the page reports.</summary>
public static class GuideViewUtils
{
    public const float BubbleStepSeconds = 0.13333334f;
    public const float BubbleSmallScale = 0.3f;
    public const float BubbleBigScale = 1.1f;

    /// <summary>Switches a label to the emphasis look and back; the guide texts take them as their format arguments.</summary>
    public const string EmphasisOpen = "<material=Mikado-Black Guide_Emphasis>";
    public const string EmphasisClose = "</material>";

    /// <summary>
    /// A level guide shows only while its level is in play: when the level stops (a pause, the time up, a failure,
    /// the win) its bubbles hide, so they never cover the popups that brings, and they come back when play resumes.
    /// Without a running level nothing changes (the guide ends with the heads-up display).
    /// </summary>
    public static bool ShowWhileInPlay(GameObject? root)
    {
        if (root == null || root.IsDestroyed) return false;
        var inPlay = GameController.Instance?.Session?.Status is null or GameStatus.ReadyToStart or GameStatus.Ongoing;
        if (root.ActiveSelf != inPlay) root.SetActive(inPlay);
        return inPlay;
    }

    /// <summary>
    /// Pops a bubble in (from small, past full size, to full size) or out (past full size to small, then hidden).
    /// onComplete runs at the end, before an outgoing bubble is hidden.
    /// </summary>
    public static Tween? PlayBubbleAnim(RectTransform? rect, bool isOn, Action? onComplete)
    {
        if (rect == null || rect.IsDestroyed) return null;
        rect.KillTweens();
        if (isOn)
        {
            rect.GameObject.SetActive(true);
            rect.LocalScale = new Vector3(BubbleSmallScale, BubbleSmallScale, 1);
        }
        var sequence = TweenManager.For(rect.Runtime).Sequence();
        sequence.Append(rect.TweenScale(new Vector3(BubbleBigScale, BubbleBigScale, 1), BubbleStepSeconds));
        var last = isOn ? 1f : BubbleSmallScale;
        sequence.Append(rect.TweenScale(new Vector3(last, last, 1), BubbleStepSeconds));
        sequence.SetTarget(rect);
        sequence.OnComplete(() =>
        {
            onComplete?.Invoke();
            if (!isOn && !rect.IsDestroyed) rect.GameObject.SetActive(false);
        });
        return sequence;
    }

    /// <summary>The arguments of a guide text with one emphasised part.</summary>
    public static string[] Emphasis() => new[] { EmphasisOpen, EmphasisClose };

    /// <summary>The arguments of a guide text with two emphasised parts.</summary>
    public static string[] DoubleEmphasis() => new[] { EmphasisOpen, EmphasisClose, EmphasisOpen, EmphasisClose };

    /// <summary>The guide page report ("guide_page").</summary>
    public static void GuidePage(string type, string page, string action) => Analytics.Tracker.BehaviorTrackerUtil.Instance.GuidePage(type, page, action);

    /// <summary>The report name of a tool's guide: its lower-case name.</summary>
    public static string TypeOf(EnumTool tool) => tool.ToString().ToLowerInvariant();

    /// <summary>
    /// Places a bubble over the hole: the hole's world position goes through the level's camera to the screen and
    /// from there into a point of the reference rectangle. False (the bubble stays) while no level camera shows the hole.
    /// </summary>
    public static bool FollowHole(RectTransform reference, RectTransform bubble)
    {
        var hole = GameController.Instance?.Hole;
        if (hole == null || hole.IsDestroyed) return false;
        var camera = hole.CameraRig?.GetComponent<Camera>();
        if (camera == null || !camera.IsActive) return false;
        var width = (float)EngineRuntime.LogicalWidth;
        var height = (float)EngineRuntime.LogicalHeight;
        var screen = camera.View(width / height).WorldToScreen(hole.Transform.Position, width, height);
        if (screen == null) return false;
        bubble.AnchoredPosition = reference.ScreenToLocal(screen.Value);
        return true;
    }
}
