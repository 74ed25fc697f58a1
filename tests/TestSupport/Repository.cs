namespace TestSupport;

/// <summary>The repository the tests run from: its root (the folder of Game.slnx) and its content folder.</summary>
public static class Repository
{
    private static readonly Lazy<string> s_Root = new(FindRoot);

    public static string Root => s_Root.Value;

    /// <summary>The content folder the game's bundles are built from.</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>A file of the content folder by its path under it ("templates/Animation/Tip.template").</summary>
    public static string ContentFile(string relative)
    {
        var path = Path.Combine(Content, relative);
        return File.Exists(path) ? path : throw new FileNotFoundException($"content/{relative} is not in the repository.", path);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Game.slnx) was not found above the test output.");
    }
}
