using System.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using ToolPackage.Extensions;
using ToolPackage.Utility;
using Engine;

namespace ToolPackage.Tests;

public sealed class TransformAndGraphicHelperTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => host.Dispose();

    private RectTransform Node(string name, Transform? parent = null) => UiObjects.Create(host.Runtime, name, parent);

    [Fact]
    public void Search_goes_depth_first_in_child_order_and_skips_the_parent()
    {
        // Carries the searched name itself, to show that the search starts below it.
        var root = Node("Item");
        var a = Node("A", root);
        var deep = Node("Item", Node("A1", a));
        Node("Item", root); // a later sibling loses to the deeper match under an earlier child

        Assert.Same(deep.GameObject, root.GetObjInAllChildren("Item"));
        Assert.Same(a.GameObject, root.GetObjInAllChildren("A"));
        // Names are matched with regard to case.
        Assert.Null(root.GetObjInAllChildren("item"));
    }

    [Fact]
    public void All_direct_children_go_at_the_end_of_the_frame()
    {
        var root = Node("root");
        // ToList matters: without it each enumeration would create new nodes, and the checks below
        // would look at those and not at the destroyed ones.
        var kids = Enumerable.Range(0, 3).Select(i => Node("c" + i, root)).ToList();
        var grandchild = Node("g", kids[0]);

        root.DestroyAllChildren();
        // Destruction is deferred, so the children are still attached until the frame has run.
        // Code that counts them right after the call sees the old number.
        Assert.Equal(3, root.ChildCount);
        host.RunFrames(1);

        Assert.Equal(0, root.ChildCount);
        Assert.All(kids, k => Assert.False(k.GameObject.IsAlive()));
        Assert.False(grandchild.GameObject.IsAlive());
        Assert.True(root.GameObject.IsAlive());
    }

    [Fact]
    public void A_canvas_is_added_once_sorting_on_its_own_and_removed_again()
    {
        UiObjects.CreateCanvas(host.Runtime, "screen");
        var bar = Node("tabs");
        var canvas = bar.AddCanvas(6001);
        // The second call returns the existing canvas but applies the new order, so the sorting
        // order below is 6002 and not 6001.
        Assert.Same(canvas, bar.AddCanvas(6002));
        Assert.Single(bar.GameObject.GetComponents<Canvas>());
        Assert.True(canvas.OverrideSorting);
        Assert.True(canvas.Raycasts);
        Assert.Equal(0, canvas.SortingLayer);
        Assert.Equal(6002, canvas.SortingOrder);

        bar.DestroyCanvas();
        // Removal takes effect with the frame, so the component is looked up only afterwards.
        host.RunFrames(1);
        Assert.Null(bar.GameObject.GetComponent<Canvas>());
        bar.DestroyCanvas(); // nothing left to remove
    }

    [Fact]
    public void Transparency_keeps_the_colour()
    {
        var image = Node("img").GameObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Only alpha changes; red, green and blue must come through exactly as set.
        image.SetTransparency(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);

        var world = new GameObject(host.Runtime, "size").AddComponent<WorldLabel>();
        world.Color = new Color(1, 0.5f, 0, 1);
        world.SetTransparency(0);
        Assert.Equal(new Color(1, 0.5f, 0, 0), world.Color);
        ((Graphic?)null).SetTransparency(1);
    }
}

public sealed class TextHelperTests
{
    /// <summary>
    /// Three digits is a minimum width, so longer numbers such as 12345 are not cut.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(10, "010")]
    [InlineData(42, "042")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(12345, "12345")]
    public void Index_text_pads_to_three_digits(int id, string expected) => Assert.Equal(expected, NumberUtils.GetIndexStr(id));

    [Fact]
    public void Sprite_strings_tag_each_character()
    {
        Assert.Equal("<sprite name=\"1\"><sprite name=\"0\"><sprite name=\"+\">", "10+".ToSpriteFont());
        Assert.Equal("", "".ToSpriteFont());
    }

    /// <summary>
    /// The two scripted values are the ends of the range, 0 giving one copy and 1 giving three, so
    /// neither end may fall outside.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(1.0, 3)]
    public void Random_emoji_repeats_one_to_three_times(double unit, int times)
    {
        var text = "smile".ToRandomEmoji(new ScriptedRandom(unit));
        Assert.Equal(string.Concat(Enumerable.Repeat("<sprite name=\"smile\">", times)), text);
        // Uses the default random source. Each tag has exactly one opening bracket, so the number
        // of pieces is the number of tags.
        var count = "x".ToRandomEmoji().Split('<', StringSplitOptions.RemoveEmptyEntries).Length;
        Assert.InRange(count, 1, 3);
    }
}

public sealed class FileBrowserTests : IDisposable
{
    /// <summary>
    /// The space in the prefix puts one into each path tested here, as a quoting check.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("browse ").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This helper's name hides the File class inside this type, which is why the call below is
    /// written with its full namespace.
    /// </summary>
    private string File(string name)
    {
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllText(path, "x");
        return path;
    }

    [Fact]
    public void Each_desktop_gets_the_path_as_one_argument_without_a_shell()
    {
        // Quotes, spaces, an option-like part and a semicolon would be split or interpreted by a
        // shell. As an ArgumentList entry the path must stay in one piece.
        var file = File("a \"b\" -R; rm.txt");
        var win = Assert.Single(FileBrowser.CommandsFor(file, DesktopKind.Windows));
        var mac = Assert.Single(FileBrowser.CommandsFor(file, DesktopKind.MacOS));
        var other = Assert.Single(FileBrowser.CommandsFor(file, DesktopKind.Other));
        var macFolder = Assert.Single(FileBrowser.CommandsFor(folder, DesktopKind.MacOS));
        var winFolder = Assert.Single(FileBrowser.CommandsFor(folder, DesktopKind.Windows));

        Assert.All(new[] { win, mac, other, macFolder, winFolder }, c => Assert.False(c.UseShellExecute));
        Assert.Equal("explorer.exe", win.FileName);
        // The switch and the path form one argument joined by a comma, with forward slashes turned
        // into backslashes. A folder gets /root instead of /select.
        Assert.Equal(new[] { "/select," + file.Replace('/', '\\') }, win.ArgumentList);
        Assert.Equal(new[] { "/root," + folder.Replace('/', '\\') }, winFolder.ArgumentList);
        Assert.Equal("open", mac.FileName);
        Assert.Equal(new[] { "-R", file }, mac.ArgumentList);
        Assert.Equal(new[] { folder }, macFolder.ArgumentList);
        Assert.Equal("xdg-open", other.FileName);
        // Here the containing folder is passed, not the file, so the file itself is not opened and
        // is not highlighted either.
        Assert.Equal(new[] { folder }, other.ArgumentList);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("line\nbreak")]
    [InlineData("missing-file.txt")]
    public void Unusable_or_missing_paths_open_nothing(string? path)
    {
        var started = new List<ProcessStartInfo>();
        // The folder is known only at run time, so the missing name is joined to it here. The
        // start function would return true, so a false result shows that the path was turned down
        // before anything started.
        Assert.False(FileBrowser.Open(path is "missing-file.txt" ? Path.Combine(folder, path) : path, DesktopKind.Other, p => { started.Add(p); return true; }));
        Assert.Empty(started);
    }

    [Fact]
    public void A_browser_that_cannot_start_is_reported_not_thrown()
    {
        // The exception from the start function becomes a false result, so callers check the
        // return value and need no catch for it.
        Assert.False(FileBrowser.Open(folder, DesktopKind.Windows, _ => throw new System.ComponentModel.Win32Exception("no explorer")));
        Assert.True(FileBrowser.Open(File("b.txt"), DesktopKind.MacOS, _ => true));
    }
}
