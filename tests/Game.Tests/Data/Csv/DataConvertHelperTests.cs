/*
 * Checks DataConvertHelper, which reads level lists into objects, writes objects back to text and
 * loads module files. The lists open with three lines (names, notes, types), so data starts at the
 * fourth non-blank line, and LevelEntry members are found by header name. ParseCsv cuts a single
 * line into cells and treats quotes and trailing cells differently from
 * CSVDataHelper.GetCSVDecodeRow. The writing test ties the parts together by reading its own
 * output back and comparing it with the source items.
 */
using System.Numerics;
using System.Text;
using TestSupport;
using Game.Data.Csv;
using Game.Gameplay;
using Game.Gameplay.Level;

namespace Game.Tests.Data.Csv;

public class DataConvertHelperTests
{
    public sealed class LevelEntry
    {
        public int Level { get; set; }
        public string Scene { get; set; } = "";
        public List<int>? Targets { get; set; }
        public float Time;
        public int Fixed { get; } = -1;
    }

    /// <summary>
    /// The byte order mark must not become part of the first header, or Level would stay unmatched.
    /// The blank line yields no object, and an empty Targets cell leaves null.
    /// </summary>
    private const string LevelList =
        "\uFEFFLevel,Scene,Targets,Time\n" +
        "note,note,note,note\n" +
        "int,string,List<int>,float\n" +
        "1,\"Kitchen, small\",3|4,60.5\n" +
        "\n" +
        "2,,,90\n";

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void Level_lists_read_one_object_per_line_with_either_line_end(string newLine)
    {
        var rows = DataConvertHelper.GetCSVData<LevelEntry>(LevelList.Replace("\n", newLine));

        Assert.Equal(2, rows.Count);
        Assert.Equal(1, rows[0].Level);
        Assert.Equal("Kitchen, small", rows[0].Scene);
        Assert.Equal(new[] { 3, 4 }, rows[0].Targets);
        Assert.Equal(60.5f, rows[0].Time);
        Assert.Equal("", rows[1].Scene);
        Assert.Null(rows[1].Targets);
        Assert.Equal(90f, rows[1].Time);
    }

    [Fact]
    public void A_line_with_more_cells_than_the_header_fails_the_read()
    {
        var e = Assert.Throws<CSVException>(() => DataConvertHelper.GetCSVData<LevelEntry>("Level,Time\nn\nt\n8,2\n7,1.5,surplus\n"));
        Assert.Equal("Line 5 has 3 cells but the header has 2.", e.Message);
    }

    /// <summary>
    /// Blank lines do not count towards the four: without its blank line the last case has three,
    /// so t is the type line and not data.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Level\nn\nt")]
    [InlineData("Level\n\r\nn\nt\n")]
    public void Lists_with_fewer_than_four_lines_are_empty(string text)
        => Assert.Empty(DataConvertHelper.GetCSVData<LevelEntry>(text));

    /// <summary>
    /// A trailing empty cell is dropped, so a,b, gives two cells, and a quoted empty cell comes out
    /// as one quote mark.
    /// </summary>
    [Theory]
    [InlineData("a,\"b,c\",\"\"", new[] { "a", "b,c", "\"" })]
    [InlineData("a,b,", new[] { "a", "b" })]
    [InlineData("\"\"\"\"", new[] { "\"\"" })]
    [InlineData("\"\",x", new[] { "\"", "x" })]
    [InlineData("\"say \"\"hi\"\"\",x", new[] { "say \"hi\"", "x" })]
    [InlineData(",x", new[] { "", "x" })]
    [InlineData("", new string[0])]
    public void ParseCsv_splits_at_commas_outside_quotes(string line, string[] expected)
        => Assert.Equal(expected, DataConvertHelper.ParseCsv(line));

    [Fact]
    public void Written_content_reads_back_through_the_line_reader()
    {
        var items = new List<LevelEntry>
        {
            new() { Level = 3, Scene = "A \"quoted\", name", Targets = new() { 1, 2 }, Time = 12.25f },
            new() { Level = 4, Scene = "", Targets = null, Time = 0 },
        };

        string text = DataConvertHelper.GetContent(items);
        var back = DataConvertHelper.GetCSVData<LevelEntry>(text);

        // Properties come before fields, so Time is last, and the get-only Fixed is written too.
        // The note and type lines hold one cell, as lines shorter than the header are accepted.
        Assert.StartsWith("Level,Scene,Targets,Fixed,Time\nnote\ntype\n", text);
        Assert.Equal(items.Select(i => (i.Level, i.Scene, i.Time)), back.Select(i => (i.Level, i.Scene, i.Time)));
        Assert.Equal(new[] { 1, 2 }, back[0].Targets);
        Assert.Equal(-1, back[0].Fixed);
        Assert.True(DataConvertHelper.HasSamePro(typeof(LevelEntry), text.Split('\n')));
        Assert.True(DataConvertHelper.HasSameData(text.Split('\n'), items));
        Assert.False(DataConvertHelper.HasSameData(text.Split('\n'), items.Append(new LevelEntry { Level = 9 })));
    }

    [Fact]
    public void Level_list_rows_take_their_first_cell_in_the_first_field_past_a_computed_property()
    {
        var rows = DataConvertHelper.GetCSVData<LevelBaseConfigModel>(
            "\uFEFFId,Name,Difficulty\r\nid,name,difficulty\r\nint,string,int\r\n7,Level_7,2\r\n8,Level_8,0\r\n");

        Assert.Equal(new[] { (7, "Level_7", 2), (8, "Level_8", 0) }, rows.Select(r => (r.Id, r.Name, r.Difficulty)));
    }

    /// <summary>
    /// Fixed has no setter, so 42 has to replace the -1 of its initializer by way of the backing
    /// field.
    /// </summary>
    [Fact]
    public void A_read_only_auto_property_is_filled_through_its_field()
    {
        var rows = DataConvertHelper.GetCSVData<LevelEntry>("Level,Fixed\nn\nt\n1,42\n");
        Assert.Equal(42, rows[0].Fixed);
    }

    [Fact]
    public void ValueToString_quotes_text_and_joins_lists()
    {
        string Write(object? v)
        {
            var sb = new StringBuilder();
            DataConvertHelper.ValueToString(v, sb);
            return sb.ToString();
        }

        Assert.Equal("\"x\"", Write("x"));
        // Empty text gets no quotes; ParseCsv would turn a quoted empty cell into a quote mark.
        Assert.Equal("", Write(""));
        Assert.Equal("1;2;3|4;5;6", Write(new List<Vector3> { new(1, 2, 3), new(4, 5, 6) }));
        Assert.Equal("1;2", Write(new Vector2Int(1, 2)));
        Assert.Equal("1.5|2", Write(new List<float> { 1.5f, 2f }));
        Assert.Equal("", Write(null));
    }

    [Fact]
    public void Module_text_is_read_only_from_inside_its_folder()
    {
        var root = Directory.CreateTempSubdirectory().FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Module"));
            File.WriteAllText(Path.Combine(root, "Module", "Shop.csv"), "a,b");
            File.WriteAllText(Path.Combine(root, "secret.csv"), "no");
            using var log = new LogCapture();

            Assert.Equal("a,b", DataConvertHelper.GetText("Shop", root));
            // Joined to the Module folder this name would reach secret.csv, which exists, so the
            // empty result comes from refusing the name and not from a missing file.
            Assert.Equal("", DataConvertHelper.GetText("../secret", root));
            Assert.Equal("", DataConvertHelper.GetText("Missing", root));
            Assert.True(log.Contains("Invalid table name: ../secret"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
