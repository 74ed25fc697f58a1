using Timer = ToolPackage.Timers.Timer;

namespace Game.Services.Shop;

/// <summary>One purchase asked of the store: its order id (unique per request), SKU, title and price.</summary>
public sealed record StoreRequest(string OrderId, string Sku, string Title, string PriceText);

/// <summary>The store's answer to a purchase: approved, or refused with a reason.</summary>
public sealed record StoreAnswer(string OrderId, bool Approved, string Reason);

/// <summary>The store the purchase entry talks to. It answers each request on the main thread, later than the call.</summary>
public interface IPurchaseStore
{
    void Buy(StoreRequest request, Action<StoreAnswer> answer);
}

public enum SimulatedStoreMode
{
    /// <summary>Every purchase is approved on the next frame.</summary>
    AutoApprove = 0,

    /// <summary>A test-store dialog asks the player to approve or decline, showing the price.</summary>
    Ask = 1,

    /// <summary>Every purchase fails on the next frame.</summary>
    Fail = 2,
}

/// <summary>
/// The store of the desktop build: no money moves. It approves, asks through a visible test-store dialog, or
/// fails, by the setting "Dev.Store.Mode" (AutoApprove when unset).
/// </summary>
public sealed class SimulatedStore : IPurchaseStore
{
    public const string ModeKey = "Dev.Store.Mode";

    private readonly EngineRuntime m_Runtime;

    public SimulatedStore(EngineRuntime runtime, SimulatedStoreMode mode)
    {
        m_Runtime = runtime;
        Mode = mode;
    }

    public SimulatedStoreMode Mode { get; set; }

    /// <summary>The confirmation on show in Ask mode, or null.</summary>
    public StoreConfirmDialog? Dialog { get; private set; }

    public static SimulatedStoreMode ModeFromSettings()
    {
        var text = GameCenter.Setting?.GetString(ModeKey, null);
        return Enum.TryParse<SimulatedStoreMode>(text, ignoreCase: true, out var mode) && Enum.IsDefined(mode) ? mode : SimulatedStoreMode.AutoApprove;
    }

    public void Buy(StoreRequest request, Action<StoreAnswer> answer)
    {
        Log.Info($"[sdk] Test store: purchase of '{request.Sku}' ({request.PriceText}) in {Mode} mode.");
        switch (Mode)
        {
            case SimulatedStoreMode.Ask:
                if (Dialog.IsAlive())
                {
                    NextFrame(() => answer(new StoreAnswer(request.OrderId, false, "busy")));
                    return;
                }
                Dialog = StoreConfirmDialog.Show(m_Runtime, request, approved =>
                {
                    Dialog = null;
                    answer(new StoreAnswer(request.OrderId, approved, approved ? string.Empty : "declined"));
                });
                break;
            case SimulatedStoreMode.Fail:
                NextFrame(() => answer(new StoreAnswer(request.OrderId, false, "store_failed")));
                break;
            default:
                NextFrame(() => answer(new StoreAnswer(request.OrderId, true, string.Empty)));
                break;
        }
    }

    private static void NextFrame(Action action) => Timer.DelayFrameAction(1, action);
}
