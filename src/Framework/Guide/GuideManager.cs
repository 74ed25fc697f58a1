/*
 * Picks which guide item runs and keeps a second one from starting until the first completes.
 * InitGuide fills the ordered list from the helper, which must be set before it is called. Update
 * and UpdateTimer add up real time and call CheckAllGuide when the interval is reached; it asks
 * the helper about the items in list order and executes the first accepted one. That item then
 * gets OnUpdate from Update until CompleteGuide frees the slot.
 */
namespace Framework.Guide;

public interface IGuideItem
{
    int Id { get; }
    int LimitAppearCount { get; }
    void Init(object guideInfo);
    bool CheckSelf(object? userData);
    void Execute();
    void OnUpdate();
    void OnDelete();
}

public interface IGuideHelper
{
    LinkedList<IGuideItem> InitGuide();
    bool CheckGuide(IGuideItem guide, object? userData);
    void ExecuteGuide(IGuideItem guide);
    void UnloadGuide();
}

public interface IGuideManager
{
    IGuideItem? CurrentGuide { get; }
    bool IsGuiding { get; }
    void InitGuide();
    void CheckAllGuide(object? userData);
    void DeleteGuide(IGuideItem? guide);
    void CompleteGuide();
    void SetCheckInterval(int seconds);
    void SetGuideFormHelper(IGuideHelper guideHelper);
}

/// <summary>The running guide finished.</summary>
public sealed partial class GuideCompleteEventArgs : GameEventArgs
{
    public static partial GuideCompleteEventArgs Create();
}

/// <summary>
/// Tests the guide items in order every interval of real time (and on request), runs the first one accepted, and
/// lets only one run until it completes.
/// </summary>
public sealed class GuideManager : FrameworkModule, IGuideManager
{
    private LinkedList<IGuideItem> m_GuideItems = new();
    private IGuideHelper? m_GuideHelper;
    /// <summary>
    /// In seconds, compared with m_Timer by &gt;=, so zero or less makes each update run a test.
    /// </summary>
    private int m_CheckInterval = 1;
    private float m_Timer;

    public bool IsGuiding { get; private set; }
    public IGuideItem? CurrentGuide { get; private set; }

    private IGuideHelper Helper => m_GuideHelper ?? throw new FrameworkException("Guide helper is invalid.");

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_Timer += realElapseSeconds;
        if (m_Timer >= m_CheckInterval) CheckAllGuide(null);
        CurrentGuide?.OnUpdate();
    }

    internal override void Shutdown()
    {
        m_GuideItems.Clear();
        m_GuideHelper?.UnloadGuide();
    }

    /// <summary>Counts real time and tests when due, without updating the running guide.</summary>
    public void UpdateTimer(float realElapseSeconds)
    {
        m_Timer += realElapseSeconds;
        if (m_Timer >= m_CheckInterval) CheckAllGuide(null);
    }

    /// <summary>
    /// A helper that returns null leaves an empty list, so the loop in CheckAllGuide needs no null
    /// check.
    /// </summary>
    public void InitGuide() => m_GuideItems = Helper.InitGuide() ?? new LinkedList<IGuideItem>();

    public void CheckAllGuide(object? userData)
    {
        // Reset before the guard, so while a guide runs the timer still starts over instead of
        // calling in here every frame.
        m_Timer = 0f;
        if (IsGuiding || m_GuideHelper == null) return;
        for (var node = m_GuideItems.First; node != null;)
        {
            // The helper may delete the item it is asked about.
            var next = node.Next;
            var item = node.Value;
            if (m_GuideHelper.CheckGuide(item, userData))
            {
                // Both are set before ExecuteGuide, so a guide that calls CompleteGuide while it
                // executes is not marked as running again afterwards.
                CurrentGuide = item;
                IsGuiding = true;
                m_GuideHelper.ExecuteGuide(item);
                return;
            }
            node = next;
        }
    }

    public void DeleteGuide(IGuideItem? guide)
    {
        if (guide == null) return;
        guide.OnDelete();
        m_GuideItems.Remove(guide);
    }

    public void CompleteGuide()
    {
        CurrentGuide = null;
        IsGuiding = false;
        // Fills the timer so the next update tests at once: with an interval of 5 it stands at 5,
        // and 5 plus any frame time is due.
        m_Timer = m_CheckInterval;
    }

    public void SetCheckInterval(int seconds) => m_CheckInterval = seconds;

    public void SetGuideFormHelper(IGuideHelper guideHelper) => m_GuideHelper = guideHelper ?? throw new FrameworkException("Guide helper is invalid.");
}
