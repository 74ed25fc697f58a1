using Game.Desktop;

namespace Showcase;

/// <summary>
/// What the showcase tool shows: a demo scene, the product previews written at once, or the preview tool. Every other switch is the game's
/// (window size, frames, screenshot, no audio, headless) and is read by the game's own parser.
/// </summary>
public sealed record ShowcaseOptions(string? Demo, string? PreviewsDir, CommandLineOptions Game, bool PreviewTool = false)
{
    public static readonly string[] Demos = { "hole", "basic", "ui", "models", "icons", "rewards", "shop", "shop-page", "noads", "advert", "store", "bundle", "popups", "events", "guide", "guide-tool", "guide-booster" };

    public const string Usage =
        "usage: dotnet run --project tools/Showcase -- --demo hole|basic|ui|models|icons|rewards|shop|shop-page|noads|advert|store|bundle|popups|events|guide|guide-tool|guide-booster | --generate-previews DIR | --preview-tool  [the game's --data-dir PATH --frames N --screenshot PATH --shots DIR --window WxH --no-audio --headless]";

    /// <summary>Parses the switches; a bad one, or neither a demo nor a preview folder, is an error naming it.</summary>
    public static ShowcaseOptions Parse(IReadOnlyList<string> args)
    {
        string? demo = null, previews = null;
        var tool = false;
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
                case "--preview-tool":
                    tool = true;
                    break;
                default:
                    rest.Add(a);
                    break;
            }
        }
        if ((demo != null ? 1 : 0) + (previews != null ? 1 : 0) + (tool ? 1 : 0) != 1)
            throw new ArgumentException($"Name either --demo, --generate-previews or --preview-tool. {Usage}");
        return new ShowcaseOptions(demo, previews, CommandLineOptions.Parse(rest), tool);
    }
}
