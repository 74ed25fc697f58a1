using System.Text.Json.Nodes;

namespace Game.Config;

/// <summary>
/// Resolves the conditional keys of a configuration tree before it is read: a key carrying a marker holds replacement
/// entries that apply only to some players. A matching key's children replace the entries of the same name beside it,
/// whole; every marked key is removed, matching or not. A conditional object is filtered before its own match is
/// tested; arrays are not entered. Any malformed key throws <see cref="FormatException"/>, which ends the whole run:
/// callers then use the unfiltered text.
/// </summary>
public abstract class ConditionalKeyFilter
{
    /// <summary>Filters every object of the tree in place.</summary>
    public void Apply(JsonObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // A copy of the keys: entries a merge adds are not visited again on this level, but an entry replaced
        // before its turn is visited with its new value.
        foreach (var key in obj.Select(p => p.Key).ToList())
        {
            if (!obj.TryGetPropertyValue(key, out var item)) continue;
            if (!IsConditional(key))
            {
                if (item is JsonObject nested) Apply(nested);
                continue;
            }
            if (item is JsonObject conditional) Apply(conditional);
            if (Matches(key))
            {
                if (item is not JsonObject children) throw new FormatException($"The conditional key '{key}' holds no object.");
                foreach (var (name, value) in children.ToList()) obj[name] = value?.DeepClone();
            }
            obj.Remove(key);
        }
    }

    /// <summary>Filters a JSON text and gives the tree back as text; throws on text that is not a JSON object.</summary>
    public string ApplyToText(string json)
    {
        if (JsonNode.Parse(json) is not JsonObject root) throw new FormatException("The configuration is not a JSON object.");
        Apply(root);
        return root.ToJsonString(ConfigJson.Options);
    }

    protected abstract bool IsConditional(string key);

    /// <summary>Whether the player belongs to the group the key names; throws <see cref="FormatException"/> on a malformed key.</summary>
    protected abstract bool Matches(string key);
}

/// <summary>Keys "__install_version__[lower,upper)" that apply to players whose first installed version lies in the range.</summary>
public sealed class InstallVersionFilter : ConditionalKeyFilter
{
    public const string InstallVersionHead = "__install_version__";

    private readonly Version m_Version;

    /// <summary>Throws <see cref="FormatException"/> when the install version is not a version of 2 to 4 whole numbers.</summary>
    public InstallVersionFilter(string installVersion) => m_Version = ParseVersion(installVersion);

    protected override bool IsConditional(string key) => key.Contains(InstallVersionHead, StringComparison.Ordinal);

    protected override bool Matches(string key)
    {
        // The marker is expected at the start; the bracket characters decide whether each bound is inclusive.
        var range = key.Length >= InstallVersionHead.Length ? key[InstallVersionHead.Length..] : string.Empty;
        if (range.Length < 2) throw new FormatException($"The install-version key '{key}' has no range.");
        var parts = range[1..^1].Split(',');
        if (parts.Length < 2) throw new FormatException($"The install-version range of '{key}' has fewer than two versions.");
        var lower = ParseVersion(parts[0]);
        var upper = ParseVersion(parts[1]);
        var aboveLower = range[0] == '[' ? m_Version >= lower : m_Version > lower;
        return aboveLower && (range[^1] == ']' ? m_Version <= upper : m_Version < upper);
    }

    /// <summary>Two to four dot-separated whole numbers; an absent component ranks below every present one (1.2 &lt; 1.2.0).</summary>
    public static Version ParseVersion(string text)
    {
        var trimmed = (text ?? string.Empty).Trim();
        if (Version.TryParse(trimmed, out var version) && trimmed.Split('.').All(p => p.Length > 0 && p.All(char.IsAsciiDigit))) return version;
        throw new FormatException($"'{text}' is not a version of two to four whole numbers.");
    }
}

/// <summary>
/// Keys "AF__label[token,...]" (attribution campaign) and "Re__label[token,...]" (device region) that apply when the
/// lower-cased campaign or region contains one of the lower-cased tokens. An empty token matches everyone.
/// </summary>
public sealed class CampaignRegionFilter : ConditionalKeyFilter
{
    public const string AfDataHeadString = "AF__";
    public const string RegionHeadString = "Re__";
    public const string CampaignLabel = "campaign";

    private readonly string m_Campaign;
    private readonly string m_Region;

    public CampaignRegionFilter(string? campaign, string? region)
    {
        m_Campaign = (campaign ?? string.Empty).ToLowerInvariant();
        m_Region = (region ?? string.Empty).ToLowerInvariant();
    }

    /// <summary>
    /// Filters a login answer for the campaign and region. On any failure the failure is logged and the text comes back
    /// unfiltered (its conditional keys are then skipped by the reader); <paramref name="campaignConfig"/> is the token
    /// list of a matching key labelled "campaign", null when none matched or the run failed.
    /// </summary>
    public static string CheckRemoteConfig(string json, string? campaign, string? region, out string? campaignConfig)
    {
        campaignConfig = null;
        var filter = new CampaignRegionFilter(campaign, region);
        try
        {
            var filtered = filter.ApplyToText(json);
            campaignConfig = filter.CampaignConfig;
            return filtered;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Warning(e.Message);
            return json;
        }
    }

    /// <summary>The token list of the last matching key labelled "campaign", lower-cased; null while none matched.</summary>
    public string? CampaignConfig { get; private set; }

    protected override bool IsConditional(string key)
        => key.Contains(AfDataHeadString, StringComparison.Ordinal) || key.Contains(RegionHeadString, StringComparison.Ordinal);

    protected override bool Matches(string key)
    {
        var isCampaign = key.Contains(AfDataHeadString, StringComparison.Ordinal);
        var idx = key.IndexOf('[', StringComparison.Ordinal);
        if (idx < AfDataHeadString.Length || key.Length - idx < 2) throw new FormatException($"The conditional key '{key}' has no bracketed token list.");
        var list = key[(idx + 1)..^1].ToLowerInvariant();
        var compared = isCampaign ? m_Campaign : m_Region;
        var matched = false;
        foreach (var token in list.Split(',')) matched |= compared.Contains(token, StringComparison.Ordinal);
        if (matched && isCampaign && key[AfDataHeadString.Length..idx].ToLowerInvariant() == CampaignLabel) CampaignConfig = list;
        return matched;
    }
}
