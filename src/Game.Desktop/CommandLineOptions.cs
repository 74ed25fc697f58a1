using System.Globalization;

namespace Game.Desktop;

/// <summary>The executable's switches.</summary>
public sealed record CommandLineOptions
{
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>A level to make the player's current one and start once the game has started (from 1).</summary>
    public int? Level { get; init; }

    /// <summary>A level file the editor saved (a name in "Level" of the data folder) to play as the level it names.</summary>
    public string? LevelFile { get; init; }

    /// <summary>The level bot steers the hole (a test tool).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Start the level editor in place of the game.</summary>
    public bool Editor { get; init; }

    public bool Audio { get; init; } = true;

    /// <summary>Where the user service and game server are (https, or http on this machine); null starts them in this process.</summary>
    public string? ServicesAddress { get; init; }

    /// <summary>No services at all: the start signs in offline.</summary>
    public bool Offline { get; init; }

    /// <summary>A misbehaviour of the in-process services (a test tool).</summary>
    public global::Services.Local.Hosting.ServiceFault ServicesFault { get; init; }

    /// <summary>The id of the notification this run was opened from.</summary>
    public int? FromNotification { get; init; }

    /// <summary>Where F12 writes numbered screenshots of the running game; it also turns on the keys scripted runs read the game's state by (a test tool).</summary>
    public string? ShotDir { get; init; }

    /// <summary>Print <see cref="HelpText"/> and stop, whatever else was asked.</summary>
    public bool Help { get; init; }
    public IReadOnlyList<string> Extra { get; init; } = Array.Empty<string>();

    public const string Usage =
        "usage: play [--help] [--frames N] [--screenshot PATH] [--headless] [--data-dir PATH] [--window WxH] [--no-audio] [--level N | --play-level NAME] [--autoplay] [--editor]"
        + " [--shots DIR] [--services URL | --offline] [--services-fault F] [--from-notification ID]";

    public const string HelpText = Usage + """

          -h, --help         print this text and exit
          --level N          make level N the player's level and play it (without it a new player starts
                             level 1 and a returning one sees the home screen)
          --play-level NAME  play the level file NAME(.json) the editor saved in Level/ of the data folder,
                             as the level it names (a name, never a path)
          --autoplay         let the test bot steer the hole
          --editor           start the level editor (its files go under the data folder)
          --frames N         quit after N frames
          --screenshot PATH  write the last frame as PNG
          --headless         run without a window
          --data-dir PATH    the persistent data folder (default under $XDG_DATA_HOME)
          --window WxH       the window size (default 540x960)
          --no-audio         skip the sound device
          --shots DIR        F12 writes the frame on screen as DIR/shot-N.png once the screen has
                             settled; F11 logs when it has, F10 logs the hole and the next target,
                             F9 on home starts the player's level
          --services URL     the user service and game server (https, or http on this machine); without it
                             they start inside the game on a free local port
          --offline          no services: sign in offline with the stored or built-in configuration
          --services-fault F make the in-process services misbehave (servererror, slow, cutconnection,
                             garbage, forcesignup): a test tool
          --from-notification ID  the run was opened from notification ID
        """;

    /// <summary>
    /// Writes the help text to the given output (the process's standard output, so that it pages and pipes like
    /// any command's answer, not to the log); the exit code of a help run.
    /// </summary>
    public static int PrintHelp(TextWriter output)
    {
        output.Write(HelpText);
        output.Flush();
        return 0;
    }

    /// <summary>Parses the switches; a bad one is an error naming it.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        // Asking for help answers with help, even beside a switch that would be refused.
        if (args.Any(a => a is "--help" or "-h")) return new CommandLineOptions { Help = true };
        var o = new CommandLineOptions();
        var extra = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value. {Usage}");
            int NextPositive(string takes)
            {
                var text = Next();
                return TryWhole(text, out var n) && n > 0 ? n : throw new ArgumentException($"{a} takes {takes}, not '{text}'.");
            }
            switch (a)
            {
                case "--frames":
                    o = o with { Frames = NextPositive("a positive whole number") };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Path.GetFullPath(Next()) };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Path.GetFullPath(Next()) };
                    break;
                case "--window":
                    var w = Next();
                    var parts = w.Split('x', 'X');
                    if (parts.Length != 2
                        || !TryWhole(parts[0], out var ww)
                        || !TryWhole(parts[1], out var wh)
                        || ww < 64 || wh < 64 || ww > 16384 || wh > 16384)
                        throw new ArgumentException($"--window takes WIDTHxHEIGHT (for example 540x960), not '{w}'.");
                    o = o with { WindowWidth = ww, WindowHeight = wh };
                    break;
                case "--no-audio":
                    o = o with { Audio = false };
                    break;
                case "--level":
                    o = o with { Level = NextPositive("a level number from 1") };
                    break;
                case "--play-level":
                    var file = Next();
                    var problem = Game.Editor.Files.EditorFileName.Check(Game.Gameplay.Level.SavedLevelFile.StripExtension(file));
                    if (problem.Length > 0)
                        throw new ArgumentException($"--play-level takes the name of a level file in Level/ of the data folder (for example Level_1), not '{file}': {problem}");
                    o = o with { LevelFile = file };
                    break;
                case "--shots":
                    o = o with { ShotDir = Path.GetFullPath(Next()) };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--editor":
                    o = o with { Editor = true };
                    break;
                case "--services":
                    var url = Next();
                    if (!global::Services.Protocol.AddressRules.IsAllowed(url))
                        throw new ArgumentException($"--services takes an https address, or http on this machine, not '{url}'.");
                    o = o with { ServicesAddress = url.TrimEnd('/') };
                    break;
                case "--offline":
                    o = o with { Offline = true };
                    break;
                case "--services-fault":
                    var f = Next();
                    if (!Enum.TryParse<global::Services.Local.Hosting.ServiceFault>(f, ignoreCase: true, out var fault) || !Enum.IsDefined(fault))
                        throw new ArgumentException($"--services-fault takes none, servererror, slow, cutconnection, garbage or forcesignup, not '{f}'.");
                    o = o with { ServicesFault = fault };
                    break;
                case "--from-notification":
                    var id = Next();
                    if (!int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var notification))
                        throw new ArgumentException($"--from-notification takes a notification id, not '{id}'.");
                    o = o with { FromNotification = notification };
                    break;
                default:
                    extra.Add(a);
                    break;
            }
        }
        if (o.LevelFile != null && (o.Level != null || o.Editor))
            throw new ArgumentException($"--play-level plays a saved level: it goes with neither --level nor --editor. {Usage}");
        return o with { Extra = extra };
    }

    // A number written plainly: digits only, no sign, spaces or separators.
    private static bool TryWhole(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
