namespace Game.UI.Widgets;

/// <summary>
/// The coin counter. Coins granted while their fly animation is still on its way (the player state's pending
/// animation coins) are not shown yet: the count runs up when the coins land.
/// </summary>
public sealed class CoinPanel : AbstractCurrencyPanel
{
    public const float CountSeconds = 0.6f;

    private Tween? m_CountTween;
    private int m_Shown;

    /// <summary>A flash over the icon when coins land; optional.</summary>
    public Image? Flash { get; set; }

    /// <summary>The number the panel shows now.</summary>
    public int Shown => m_Shown;

    protected override void AddButtonListener() => OpenOnAdd(EnumUIForm.ShopView, "coin_panel");

    public override void Init(Action? onClick)
    {
        base.Init(onClick);
        var player = GameCenter.UserGameData;
        SetNum(player == null ? 0 : Math.Max(0, player.Wallet.Coins - player.Wallet.CacheAnimCoin));
        SetAddActive(true);
    }

    public override void Close()
    {
        base.Close();
        m_CountTween?.Kill();
        m_CountTween = null;
    }

    public void SetNum(int count)
    {
        m_Shown = count;
        SetCount(count.ToString(CultureInfo.InvariantCulture));
    }

    protected override void SubscribeEvent() => Subscribe(Listeners);

    protected override void UnsubscribeEvent() => Unsubscribe(Listeners);

    private (int, EventHandler<GameEventArgs>)[] Listeners =>
        [(MainCoinsAnimEventArgs.EventId, PlayMainCoinsAnim), (CoinsChangedEventArgs.EventId, OnCoinsChanged)];

    public void OnCoinsChanged(object? sender, GameEventArgs e) => SetNum(GameCenter.UserGameData?.Wallet.Coins ?? 0);

    /// <summary>Coins landed: the count runs from what was shown before they flew to the balance.</summary>
    public void PlayMainCoinsAnim(object? sender, GameEventArgs e)
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        var coins = player.Wallet.Coins;
        PlayMainCoinsAnim(sender, coins - player.Wallet.CacheAnimCoin, coins, clearCache: true);
    }

    /// <summary>
    /// Runs the count from startCount to endCount on real time (it runs while the game is paused). A count still
    /// running goes on from the number it shows, so the coins of one burst landing one after another count up once.
    /// </summary>
    public void PlayMainCoinsAnim(object? sender, int startCount, int endCount, bool clearCache)
    {
        if (!this.IsAlive()) return;
        PlayFlash();
        var start = m_CountTween is { IsKilled: false, IsComplete: false } ? m_Shown : startCount;
        m_CountTween?.Kill();
        var tweens = TweenManager.For(Runtime);
        m_CountTween = tweens.To(() => m_Shown, SetNum, endCount, CountSeconds).From(start).SetUnscaled().SetTarget(this);
        var icon = IconTransform;
        icon.KillTweens();
        var breathe = tweens.Sequence();
        breathe.Append(icon.TweenScale(0.9f, 0.1f).SetEase(Ease.InOutSine));
        breathe.Append(icon.TweenScale(1f, 0.1f).SetEase(Ease.InOutSine));
        breathe.SetUnscaled().SetTarget(icon);
        if (clearCache && GameCenter.UserGameData is { } player) player.Wallet.CacheAnimCoin = 0;
    }

    private void PlayFlash()
    {
        if (Flash == null || !Flash.IsAlive()) return;
        Flash.Color = Flash.Color with { A = 1f };
        Flash.TweenAlpha(0f, 0.4f).SetUnscaled();
    }
}
