using Game.Desktop;

namespace Showcase;

/// <summary>
/// What the showcase tool shows: a demo scene or the product previews. Every other switch is the game's
/// (window size, frames, screenshot, no audio, headless) and is read by the game's own parser.
/// </summary>
public sealed record ShowcaseOptions(string? Demo, string? PreviewsDir, CommandLineOptions Game)
{
    public static readonly string[] Demos = { "hole", "basic", "ui", "models", "icons", "rewards", "shop", "shop-page", "noads", "advert", "store", "bundle", "popups", "events", "guide", "guide-tool", "guide-booster" };

    public const string Usage =
        "usage: dotnet run --project tools/Showcase -- --demo hole|basic|ui|models|icons|rewards|shop|shop-page|noads|advert|store|bundle|popups|events|guide|guide-tool|guide-booster | --generate-previews DIR  [the game's --frames N --screenshot PATH --window WxH --no-audio --headless]";

    /// <summary>Parses the switches; a bad one, or neither a demo nor a preview folder, is an error naming it.</summary>
    public static ShowcaseOptions Parse(IReadOnlyList<string> args)
    {
        string? demo = null, previews = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value. {Usage}");
            switch (a)
            {
                case "--demo":
                    demo = Next();
                    if (!Demos.Contains(demo)) throw new ArgumentException($"--demo takes {string.Join(", ", Demos)}, not '{demo}'.");
                    break;
                case "--generate-previews":
                    previews = Path.GetFullPath(Next());
                    break;
                default:
                    rest.Add(a);
                    break;
            }
        }
        if ((demo == null) == (previews == null)) throw new ArgumentException($"Name either --demo or --generate-previews. {Usage}");
        return new ShowcaseOptions(demo, previews, CommandLineOptions.Parse(rest));
    }
}
