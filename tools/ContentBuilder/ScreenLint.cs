/*
 * Cross-checks UI template JSON against the sprite atlases already built, adding what it finds to
 * a shared report and returning nothing. Run first parses the ".spriteatlas" assets into a lookup
 * from atlas name to sprite names, so the asset dictionary must hold the built atlases by then. It
 * then walks the templates under templates/UI, and two recursive searches go over each parsed
 * document: one gathers sprite references, the other looks for picture buttons named "Close". The
 * searches are lazy iterators over the JSON document, so they have to be used up before it is
 * disposed.
 */
using System.Text.Json;
using Engine.Content.Images;

namespace ContentBuilder;

/// <summary>
/// Checks the screens: every sprite a UI template names ("Folder/Name") is drawn into that folder's atlas, and every
/// screen closes with the one round close icon, so that home's popups and the level's look alike.
/// </summary>
public sealed class ScreenLint
{
    public const string CloseIcon = "Home/Icon_Close";

    private readonly string m_ContentRoot;
    private readonly IReadOnlyDictionary<string, BuiltAsset> m_Assets;
    private readonly LintReport m_Report;

    public ScreenLint(string contentRoot, IReadOnlyDictionary<string, BuiltAsset> assets, LintReport report)
    {
        m_ContentRoot = contentRoot;
        m_Assets = assets;
        m_Report = report;
    }

    public void Run()
    {
        CheckSprites();
    }

    private void CheckSprites()
    {
        // Ordinal comparison makes both atlas and sprite names case-sensitive. Two atlases with
        // the same name do not merge: the one read later replaces the earlier set.
        var atlases = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var asset in m_Assets.Values.Where(a => a.Path.EndsWith(".spriteatlas", StringComparison.Ordinal)))
        {
            var description = SpriteAtlasDescription.Parse(System.Text.Encoding.UTF8.GetString(asset.Bytes));
            atlases[description.Name] = description.Sprites.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        }
        var root = Path.Combine(m_ContentRoot, "templates", "UI");
        foreach (var file in ContentPaths.FilesUnder(root, "*.template"))
        {
            var source = ContentPaths.Relative(m_ContentRoot, file);
            JsonDocument document;
            try
            {
                // Comments and trailing commas are accepted here, so neither counts as a parse
                // error.
                document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                // A broken template costs one report entry, and the loop goes on, so the remaining
                // templates are still checked in the same run.
                m_Report.Add(source, $"the template does not parse: {e.Message}");
                continue;
            }
            using (document)
            {
                foreach (var sprite in SpriteNames(document.RootElement))
                {
                    // "Home/Icon_Close" is cut at 4 into atlas "Home" and sprite "Icon_Close".
                    // Only the first slash counts, so "A/B/C" looks for "B/C" in atlas "A". A name
                    // with no slash (-1) or a leading one (0) fails the cut > 0 test and is
                    // reported as unknown.
                    var cut = sprite.IndexOf('/');
                    var known = cut > 0 && atlases.TryGetValue(sprite[..cut], out var names) && names.Contains(sprite[(cut + 1)..]);
                    if (!known) m_Report.Add(source, $"sprite '{sprite}' is in no atlas (names are Folder/Name of a generated atlas)");
                }
                foreach (var look in OtherCloseLooks(document.RootElement))
                    m_Report.Add(source, $"its close button is {look}; every screen closes with the round icon '{CloseIcon}'");
            }
        }
    }

    /// <summary>
    /// The looks of the screen's icon-only close buttons (an element named "Close" with a picture and no caption)
    /// that are not the round close icon. A "Close" with a caption ("Continue") is a text button and not meant.
    /// </summary>
    private static IEnumerable<string> OtherCloseLooks(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            foreach (var look in OtherCloseLooks(item))
                yield return look;
            yield break;
        }
        if (element.ValueKind != JsonValueKind.Object) yield break;
        if (element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString() == "Close"
            && Picture(element) is { } sprite)
        {
            // Captions are sought in the children only; a label among the button's own components
            // is not seen.
            var captions = element.TryGetProperty("children", out var children) ? Captions(children).ToList() : [];
            // With no caption, the sprite alone decides. With captions, only a cross-like one is
            // reported, even over the right sprite, since the picture and the text would both show
            // a cross.
            if (captions.Count == 0 && sprite != CloseIcon) yield return $"'{sprite}'";
            else if (captions.Any(c => c is "X" or "x" or "\u00D7" or "\u2715")) yield return $"'{sprite}' with a drawn X";
        }
        // Only "children" and "root" are followed, as elements nest there; component data is not
        // searched for buttons. The descent also continues below a button that was just checked.
        foreach (var p in element.EnumerateObject())
            if (p.Name == "children" || p.Name == "root")
                foreach (var look in OtherCloseLooks(p.Value))
                    yield return look;
    }

    /// <summary>
    /// The first Image component with a string sprite wins. Null means the element has no such
    /// picture, which makes the caller pass over a "Close" without one.
    /// </summary>
    private static string? Picture(JsonElement element)
    {
        if (!element.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array) return null;
        foreach (var c in components.EnumerateArray())
            if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var type) && type.GetString() == "Image"
                && c.TryGetProperty("sprite", out var sprite) && sprite.ValueKind == JsonValueKind.String)
                return sprite.GetString();
        return null;
    }

    private static IEnumerable<string> Captions(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            foreach (var caption in Captions(item))
                yield return caption;
            yield break;
        }
        if (element.ValueKind != JsonValueKind.Object) yield break;
        // A label whose text is missing or not a string still yields an empty caption. It
        // therefore counts as a caption, and the button is not judged as icon-only.
        if (element.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            foreach (var c in components.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var type) && type.GetString() is "Label" or "LocalizedText")
                    yield return c.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString()! : "";
        if (element.TryGetProperty("children", out var children))
            foreach (var caption in Captions(children))
                yield return caption;
    }

    private static IEnumerable<string> SpriteNames(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in element.EnumerateObject())
            {
                // Any property called "sprite" at any depth counts, whatever component holds it,
                // which is wider than what Picture accepts. Repeats are kept, so an unknown sprite
                // used twice in a template is reported twice.
                if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.String) yield return p.Value.GetString()!;
                foreach (var s in SpriteNames(p.Value)) yield return s;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            foreach (var s in SpriteNames(item))
                yield return s;
        }
    }
}
