using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Game.Gameplay;
using Game.Startup;
using Game.UI.Animation;
using Game.UI.Base;
using Game.UI.Popups;
using ToolPackage.Sound;

namespace Game.Activity.StarChest;

/// <summary>The open data of the star chest claim screen: where the opener shows the chest, and what runs after the claim.</summary>
public sealed class StarChestClaimViewInfo
{
    public Vector3 startPos;
    public Vector3 starTargetPos;
    public Action? closeAction;
}

/// <summary>
/// Form 1022: opens a full star chest. The rewards fan out of the chest; the player claims them plainly or doubled
/// after a rewarded video. One claim per opening; a failed video leaves the chest full and claimable.
/// </summary>
public sealed class StarChestClaimView : GuiFormEx
{
    private readonly ScreenTweens m_Tweens = new();
    public const float CellSpacing = 300f;
    public const string ClaimX2Key = "Claim x{0}";

    private Button? m_ClaimAd, m_Claim, m_SingleClaim;
    private RectTransform? m_Chest;
    private readonly List<Vector2Int> m_Rewards = new();
    private StarChestClaimViewInfo? m_Info;
    private bool m_Claimed;

    public IReadOnlyList<Vector2Int> Rewards => m_Rewards;
    public bool ShowAd => PopupServices.Settings(Runtime).VideoStarChest;

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_Tweens.KillAll();
        base.OnClose(isShutdown, userData);
        PopupCurrencyBar.Hide();
    }

    protected override void AddButtonListener()
    {
        m_ClaimAd = TryBind<Button>("Container/ClaimAd");
        m_Claim = TryBind<Button>("Container/Claim");
        m_SingleClaim = TryBind<Button>("Container/SingleClaim");
        m_Chest = TryBind<RectTransform>("Container/Chest");
        if (m_ClaimAd != null) m_ClaimAd.Clicked += ClaimAd;
        if (m_Claim != null) m_Claim.Clicked += Claim;
        if (m_SingleClaim != null) m_SingleClaim.Clicked += Claim;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Claimed = false;
        m_Info = UserData as StarChestClaimViewInfo;
        if (m_Info == null) EngineLog.Error("starChest claim info error!");
        m_Rewards.Clear();
        m_Rewards.AddRange(GameCenter.UserGameData?.GetCurStarChestRewards() ?? new List<Vector2Int>());
        PopupUi.SetActive(m_ClaimAd, ShowAd);
        PopupUi.SetActive(m_Claim, ShowAd);
        PopupUi.SetActive(m_SingleClaim, !ShowAd);
        PopupUi.SetText(TryBind<Label>("Container/ClaimAd/Text"), ClaimX2Key, "2");
        SetButtons(true);
        ShowCells(1);
        PopupUi.Play(EnumSound.BoxOpen);
        if (m_Chest != null)
        {
            m_Chest.LocalScale = new Vector3(0.6f);
            m_Tweens.Add(TweenManager.For(Runtime).Sequence().Append(m_Chest.TweenScale(1f, 0.25f).WithEase(Ease.OutBack)).Unscaled());
        }
    }

    /// <summary>Lays the cells out in a centred row, 300 units apart, with the counts times the factor.</summary>
    private void ShowCells(int factor)
    {
        for (var i = 0; i < 4; i++)
        {
            var cell = TryBind<RectTransform>($"Container/Rewards/Cell{i}");
            if (cell == null) continue;
            var shown = i < m_Rewards.Count;
            cell.GameObject.SetActive(shown);
            if (!shown) continue;
            var reward = m_Rewards[i];
            cell.AnchoredPosition = new Vector2((2 * i + 1 - m_Rewards.Count) * CellSpacing / 2f, 0);
            if (TryBind<Image>($"Container/Rewards/Cell{i}/Icon") is { } icon) icon.Sprite = Game.Activity.Rewards.RewardUtility.GetRewardSprite(reward.X);
            if (TryBind<Label>($"Container/Rewards/Cell{i}/Count") is { } count)
            {
                count.Text = Game.Activity.Rewards.RewardUtility.GetRewardCountStr(reward.X, reward.Y * factor, "x");
                if (factor > 1) count.Color = new Engine.Color(1f, 0.9176471f, 0.1921569f, 1f);
            }
        }
    }

    private void Claim()
    {
        if (m_Claimed) return;
        m_Claimed = true;
        PopupUi.PlayClick();
        SetButtons(false);
        Finish(m_Rewards, "star_chest");
    }

    private void ClaimAd()
    {
        if (m_Claimed) return;
        PopupUi.PlayClick();
        SetButtons(false);
        PopupServices.Ads(Runtime).TryToShowRewardedVideo("star_chest", () =>
        {
            if (!Available || m_Claimed) return;
            m_Claimed = true;
            ShowCells(2);
            Finish(m_Rewards.Select(r => r with { Y = r.Y * 2 }).ToList(), "star_chest_ad");
        }, () =>
        {
            if (Available && !m_Claimed) SetButtons(true);
        });
    }

    private void Finish(IReadOnlyList<Vector2Int> rewards, string source)
    {
        Game.Activity.Rewards.RewardUtility.GetRewards(rewards, source, string.Empty, false);
        GameCenter.UserGameData?.OnClaimStarChestRewards(From);
        m_Info?.closeAction?.Invoke();
        var hasCoin = rewards.Any(r => r.X == (int)Game.Activity.Rewards.EnumRewardItem.Coin);
        FlyRewards(rewards, hasCoin);
        m_Tweens.Add(TweenManager.For(Runtime).DelayedCall(hasCoin ? 2f : 0.7f, Close, unscaled: true));
    }

    // The bar shows what the chest holds; its coins count up from the balance before them as they arrive.
    private void FlyRewards(IReadOnlyList<Vector2Int> rewards, bool hasCoin)
    {
        var hasLife = rewards.Any(r => r.X == (int)Game.Activity.Rewards.EnumRewardItem.Life);
        PopupCurrencyBar.Show(hasCoin && hasLife ? Game.UI.Widgets.TopCurrencyType.All : hasLife ? Game.UI.Widgets.TopCurrencyType.Life : Game.UI.Widgets.TopCurrencyType.Coin);
        var coinPanel = PopupCurrencyBar.Bar?.CoinPanel;
        var player = GameCenter.UserGameData;
        if (coinPanel == null || player == null) return;
        var chestCoins = rewards.Where(r => r.X == (int)Game.Activity.Rewards.EnumRewardItem.Coin).Sum(r => r.Y);
        coinPanel.SetNum(player.Coins - chestCoins);
        for (var i = 0; i < rewards.Count && i < 4; i++)
        {
            if (rewards[i].X != (int)Game.Activity.Rewards.EnumRewardItem.Coin) continue;
            var from = TryBind<RectTransform>($"Container/Rewards/Cell{i}")?.Position ?? Vector3.Zero;
            var count = rewards[i].Y;
            var end = player.Coins - chestCoins + count;
            m_Tweens.Add(TweenManager.For(Runtime).DelayedCall(i * 0.25f + 1f / 60f, () =>
                GameCenter.Anim?.PlayFlySuccessCoinsAnimation(count, 4, Game.UI.Animation.AnimationExtension.TopCoinLayer, from, coinPanel.Position, true, true, end - count, end), unscaled: true));
        }
    }

    private void SetButtons(bool interactable)
    {
        foreach (var b in new[] { m_ClaimAd, m_Claim, m_SingleClaim })
            if (b != null) b.Interactable = interactable;
    }
}

/// <summary>Form 1021: the star chest's progress, opened from its home entry.</summary>
public sealed class StarChestPreView : GuiFormPopUp
{
    protected override void AddButtonListener()
    {
        if (TryBind<Button>("Container/Continue") is { } play) play.Clicked += () => { PopupUi.PlayClick(); Close(); };
        if (TryBind<Button>("Container/Close") is { } close) close.Clicked += Close;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var player = GameCenter.UserGameData;
        var required = Math.Max(1, player?.GetStarChestRequiredStarCount() ?? 1);
        var progress = Math.Min(player?.StarChestProgress ?? 0, required);
        if (TryBind<Image>("Container/Bar/Fill") is { } fill) fill.FillAmount = progress / (float)required;
        if (TryBind<Label>("Container/Bar/Text") is { } text) text.Text = string.Create(CultureInfo.InvariantCulture, $"{progress}/{required}");
    }
}
