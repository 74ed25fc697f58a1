using Game.UI.Widgets;

namespace Game.UI.Animation;

/// <summary>
/// One coin of a burst, on real time: out to its middle point, a pause, then onto the coin panel's live position.
/// On landing it tells the panel (or, for a custom burst, only the first coin runs the top bar's count). A panel
/// that closed while the coin flew is not needed: the coins were granted before the burst started.
/// </summary>
public sealed class FlySuccessCoinAnimation : TimelineAnimation
{
    public const float OutSeconds = 1 / 3f;
    public const float InSeconds = 28 / 60f;
    public const float AfterSeconds = 1f;

    private FlyShopCoinAnimationModel? m_Model;
    private bool m_Landed;
    private bool m_SoundPlayed;
    private Vector3 m_LegStart;

    public Transform? Coin { get; set; }

    /// <summary>The coin's flight while it plays.</summary>
    public FlyShopCoinAnimationModel? Model => m_Model;

    private Transform Flying => Coin ??= Transform.Find("Coin") ?? Transform;

    // The root stays active while the coin waits and after it lands; only the coin itself hides.
    private void Show(bool shown)
    {
        if (!ReferenceEquals(Flying, Transform)) Flying.GameObject.SetActive(shown);
    }

    /// <summary>Seconds the coin lives: its delay, both legs, the pause between them and the wait after landing.</summary>
    public static float Lifetime(FlyShopCoinAnimationModel m) => m.delay + OutSeconds + m.interval + InSeconds + AfterSeconds;

    protected override bool Begin(object? userData)
    {
        m_Model = userData as FlyShopCoinAnimationModel;
        m_Landed = false;
        m_SoundPlayed = false;
        if (m_Model == null)
        {
            Log.Warning("can't play this anim without user data!");
            return false;
        }
        Show(false);
        Flying.Position = m_Model.startPos;
        return true;
    }

    protected override bool Step(float t)
    {
        var m = m_Model!;
        if (m.isFirst && !m_SoundPlayed && t >= m.delay + 0.1f)
        {
            m_SoundPlayed = true;
            GameCenter.Sound?.PlaySound(EnumSound.FlyCoins, null, null, 0.8f);
        }
        if (t < m.delay) return false;
        if (!m_Landed) Show(true);
        var outEnd = m.delay + OutSeconds;
        var inStart = outEnd + m.interval;
        if (t < outEnd)
        {
            Flying.Position = Vector3.Lerp(m.startPos, m.midPos, Easing.Evaluate(Ease.InOutSine, Share(t, m.delay, OutSeconds)));
            return false;
        }
        if (t < inStart)
        {
            Flying.Position = m.midPos;
            m_LegStart = m.midPos;
            return false;
        }
        if (!m_Landed)
        {
            var share = Share(t, inStart, InSeconds);
            var target = m.target?.Position ?? m.endPos;
            Flying.Position = Vector3.Lerp(m_LegStart, target, Easing.Evaluate(Ease.InOutSine, share));
            if (share < 1f) return false;
            Land(m);
        }
        return t >= inStart + InSeconds + AfterSeconds;
    }

    private void Land(FlyShopCoinAnimationModel m)
    {
        m_Landed = true;
        Show(false);
        if (!m.isCustom) GameCenter.Event?.Fire(this, MainCoinsAnimEventArgs.Create(null));
        else if (m.isFirst) TopCurrencyUIController.Instance.GetTopCurrencyUI()?.CoinPanel?.PlayMainCoinsAnim(this, m.startCoin, m.endCoin, clearCache: true);
    }

    public override void Clean()
    {
        base.Clean();
        m_Model = null;
    }
}
