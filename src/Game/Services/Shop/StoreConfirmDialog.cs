/*
 * Turns the player's choice in a purchase prompt into one true or false callback. Show creates the
 * canvas, adds the component, stores the callback and then lets Build lay out the texts and
 * buttons. Both buttons and OnDestroy end in Answer, where a flag lets only the first of them
 * through. Destroying the dialog from outside therefore counts as a decline.
 */
using Engine.Text;

namespace Game.Services.Shop;

/// <summary>The desktop test store's confirmation: the product and its price, with Buy and Cancel, above every screen.</summary>
public sealed class StoreConfirmDialog : Behaviour
{
    public const int SortingOrder = 31000;

    private Action<bool>? m_Answer;
    private bool m_Answered;

    public Button? BuyButton { get; private set; }
    public Button? CancelButton { get; private set; }
    public string Text { get; private set; } = string.Empty;

    /// <summary>
    /// The callback is stored before Build wires the buttons, so no click can arrive without one to
    /// call.
    /// </summary>
    public static StoreConfirmDialog Show(EngineRuntime runtime, StoreRequest request, Action<bool> answer)
    {
        var canvas = UiObjects.CreateCanvas(runtime, "StoreConfirmDialog", SortingOrder);
        var dialog = canvas.GameObject.AddComponent<StoreConfirmDialog>();
        dialog.m_Answer = answer;
        dialog.Build(canvas.RectTransform, request);
        return dialog;
    }

    private void Build(RectTransform root, StoreRequest request)
    {
        UiObjects.Create(root, "Backdrop").Fill().GameObject.AddComponent(new Image { Color = Color.Parse("#000000A0") });
        var panel = UiObjects.Create(root, "Panel").Place(Vector2.Zero, new Vector2(900, 640));
        panel.GameObject.AddComponent(new Image { Color = Color.Parse("#FFFFFF"), RaycastTarget = false });
        Text = $"Test store\n\nBuy \"{request.Title}\" for {request.PriceText}?\nNo money is charged.";
        var label = UiObjects.Create(panel, "Text").Place(new Vector2(0, 90), new Vector2(840, 380));
        label.GameObject.AddComponent(new Label
        {
            Text = Text, FontSize = 52, Alignment = TextAlignment.MiddleCenter, Color = Color.Parse("#222222"), RaycastTarget = false,
        });
        BuyButton = AddButton(panel, "Buy", new Vector2(200, -220), "#2E9E4F");
        CancelButton = AddButton(panel, "Cancel", new Vector2(-200, -220), "#8A8A96");
        BuyButton.Clicked += () => Answer(true);
        CancelButton.Clicked += () => Answer(false);
    }

    private static Button AddButton(RectTransform parent, string text, Vector2 position, string colour)
    {
        var rt = UiObjects.Create(parent, text).Place(position, new Vector2(340, 140));
        rt.GameObject.AddComponent(new Image { Color = Color.Parse(colour) });
        var button = rt.GameObject.AddComponent<Button>();
        // The caption lies over the button's image, so it takes no raycasts; otherwise it could
        // catch the click meant for the button.
        UiObjects.Create(rt, "Text").Fill().GameObject.AddComponent(new Label
        {
            Text = text, FontSize = 56, Bold = true, Alignment = TextAlignment.MiddleCenter, Color = Color.White, RaycastTarget = false,
        });
        return button;
    }

    private void Answer(bool approved)
    {
        if (m_Answered) return;
        // Set before Destroy, because the teardown runs OnDestroy, which calls Answer(false).
        // After a click on Buy that second call stops at the check above, and the caller gets true
        // alone, not a decline as well.
        m_Answered = true;
        Destroy(GameObject);
        m_Answer?.Invoke(approved);
    }

    // A dialog torn down with its scene declines, so the purchase never waits for ever.
    protected override void OnDestroy() => Answer(false);
}
