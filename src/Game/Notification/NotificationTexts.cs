namespace Game.Notification;

/// <summary>One built-in notification text: title, body, the payload handed on with it, and its delay in seconds.</summary>
public sealed record NotificationModel(string title, string body, int seconds, string data);

/// <summary>The seven built-in notification texts; the index is what "LastNotificationId" stores.</summary>
public static class NotificationTexts
{
    public const int FiveDays = 432000;

    // Written with escapes: the texts hold joiners, variation selectors and combining accents that belong to them.
    public static readonly IReadOnlyList<NotificationModel> All =
    [
        new("\u2764\uFE0F\u200D\U0001F525 Start playing now! \u2764\uFE0F\u200D\U0001F525", "Snack, puzzle, collect\u2014yum! \U0001F36A", FiveDays, ""),
        new("\U0001F353 Hole + Puzzle = Tasty Wins! \U0001F353", "\U0001F34A\U0001F34E\U0001F347\U0001F350\U0001F357\U0001F355\U0001F363\U0001F35D\U0001F969\U0001F366\U0001F36C\U0001F497", FiveDays, ""),
        new("\U0001F514DING\uFF5ENew theme loaded!", "(\u0E51\u2022\u0300\u3142\u2022\u0301)\u0648\u2727Let\u2019s go!\U0001F493", FiveDays, ""),
        new("\U0001F3C6 Your Turn to Win! \U0001F3C6", "Tap here, beat the puzzle rush! \U0001F31F", FiveDays, ""),
        new("\U0001F573\uFE0F Secret Levels Unlock! \U0001F573\uFE0F", "\U0001FAE3Let's see what's inside a hole.", FiveDays, ""),
        new("\U0001F49DSurprise Ready! \U0001F49D", "\U0001F440Find them all and unlock rewards\U0001F973", FiveDays, ""),
        new("\U0001F308The rainbow is coming! \U0001F308", "\u2764\uFE0F\U0001F9E1\U0001F49B\U0001F49A\U0001FA75\U0001F499\U0001F49C\u2192Snack Pit Party", FiveDays, ""),
    ];
}
