namespace ToolPackage.Feedback;

public enum ImpactFeedback { Light = 0, Midium = 1, Heavy = 2 }

public enum NotificationFeedback { Success = 0, Warning = 1, Error = 2 }

/// <summary>
/// Haptic pulses. A desktop has no vibration motor, so a pulse is written to the log (debug level) with the
/// duration the device would have used; callers check the player's vibration switch first.
/// </summary>
public static class HapticManager
{
    public static bool IsSupport => true;

    // The line of each strength made once: a pulse comes with every swallow.
    private static readonly string[] ImpactLines = Enum.GetValues<ImpactFeedback>().Select(ImpactLine).ToArray();

    public static void Impact(ImpactFeedback strength)
        => Log.Debug(strength >= 0 && (int)strength < ImpactLines.Length ? ImpactLines[(int)strength] : ImpactLine(strength));

    private static string ImpactLine(ImpactFeedback strength) => $"Haptic pulse {strength} ({DurationOf(strength)} ms): no vibration on this desktop.";

    /// <summary>Milliseconds of a pulse of a strength: 30, 60 or 200, and 0 for any other value.</summary>
    public static string DurationOf(ImpactFeedback strength) => strength switch
    {
        ImpactFeedback.Light => "30",
        ImpactFeedback.Midium => "60",
        ImpactFeedback.Heavy => "200",
        _ => "0",
    };

    public static void Notification(NotificationFeedback kind) { }

    public static void Selection() { }
}
