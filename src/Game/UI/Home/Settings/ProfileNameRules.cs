namespace Game.UI.Home.Settings;

/// <summary>
/// What a player name may be: no control or format characters, no leading, trailing or doubled spaces, at most
/// <see cref="MaxLength"/> characters (as the player sees them), and no word of the game's name filter.
/// </summary>
public static class ProfileNameRules
{
    public const int MaxLength = 16;

    /// <summary>The name as it would be stored: cleaned of invisible characters and extra spaces, cut to the limit.</summary>
    public static string Clean(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder(text.Length);
        var lastWasSpace = true;
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (Rune.IsWhiteSpace(rune))
            {
                if (!lastWasSpace) sb.Append(' ');
                lastWasSpace = true;
                continue;
            }
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                continue;
            sb.Append(rune.ToString());
            lastWasSpace = false;
        }
        var cleaned = sb.ToString().TrimEnd(' ');
        var info = new StringInfo(cleaned);
        if (info.LengthInTextElements > maxLength) cleaned = info.SubstringByTextElements(0, maxLength).TrimEnd(' ');
        return cleaned;
    }

    /// <summary>The verdict on a name the player typed, against the stored one.</summary>
    public static NameVerdict Judge(string? typed, string? current, Func<string, bool> hasSensitiveWord)
    {
        var name = Clean(typed);
        if (name.Length == 0 || name == current) return new NameVerdict(NameOutcome.Unchanged, name);
        if (hasSensitiveWord(name)) return new NameVerdict(NameOutcome.Refused, name);
        return new NameVerdict(NameOutcome.Accepted, name);
    }
}

public enum NameOutcome { Unchanged, Refused, Accepted }

public readonly record struct NameVerdict(NameOutcome Outcome, string Name);
