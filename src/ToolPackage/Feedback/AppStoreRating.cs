namespace ToolPackage.Feedback;

/// <summary>
/// The store's review request. A desktop build has no store review sheet: the request is logged and both steps
/// of the flow report at once (the request completed, then the flow ended), as a device does after showing it.
/// Nothing is opened.
/// </summary>
public static class AppStoreRating
{
    public static void Rate(Action? onActive, Action? onComplete, string? storeAppId, bool inAppRating)
    {
        Log.Info(inAppRating
            ? "Store review requested: there is no in-app review on this desktop, the request ends here."
            : "Store page requested: there is no store on this desktop, nothing is opened.");
        onActive.SafeInvoke();
        onComplete.SafeInvoke();
    }
}
