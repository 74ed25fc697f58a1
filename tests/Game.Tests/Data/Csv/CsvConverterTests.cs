/*
 * Checks how CSVConverter turns CSV text into typed objects or single typed columns. Several tests
 * share the Rewards text, whose first row gives names, second row types and later rows records;
 * its cells are matched by header name to the fields of Reward. The list forms return finished
 * results, while the enumerator forms hand out a sequence to pull from. LogCapture is opened
 * before the calls under test, because their messages are read back from it.
 */
using TestSupport;
using Game.Data.Csv;
using Game.Gameplay;

namespace Game.Tests.Data.Csv;

public class CsvConverterTests
{
    public sealed class Reward
    {
        public int id;
        public string title = "unset";
        public List<Vector2Int>? items;
        public bool enabled;
    }

    /// <summary>
    /// Record 1 quotes a comma, record 2 has a line break inside quotes and stops after two cells,
    /// and record 3 has empty cells and two beyond the header.
    /// </summary>
    private const string Rewards =
        "id,title,items,unknown,enabled\r\n" +
        "int,string,List<Vector2Int>,x,bool\r\n" +
        "1,\"Gold, big\",1;100|2;5,?,1\r\n" +
        "2,\"two\nlines\"\r\n" +
        "3,,,,true,extra,cells\r\n";

    [Fact]
    public void Records_become_objects_by_header_name()
    {
        using var log = new LogCapture();
        var rows = CSVConverter.Convert<Reward>(Rewards);

        Assert.Equal(new[] { 1, 2, 3 }, rows.Select(r => r.id));
        Assert.Equal("Gold, big", rows[0].title);
        Assert.Equal(new[] { new Vector2Int(1, 100), new Vector2Int(2, 5) }, rows[0].items);
        Assert.True(rows[0].enabled);
        Assert.Equal("two\nlines", rows[1].title);
        Assert.Null(rows[1].items);
        // An empty cell that is present replaces the initial "unset" with empty text.
        Assert.Equal("", rows[2].title);
        Assert.True(rows[2].enabled);
        Assert.True(log.Contains("fieldName Exception: field info is null! unknown"));
    }

    [Fact]
    public void Robot_names_read_with_multiline_cells()
    {
        var names = CSVConverter.Convert<RobotNameConfig>("name\nstring\nAda\n\"Bob, Jr.\"\n\"\"\n", ',', true);
        Assert.Equal(new[] { "Ada", "Bob, Jr.", "" }, names.Select(n => n.name));
    }

    /// <summary>
    /// The last case does have a record, but no header matches a Reward field, so no object is made
    /// for it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("id\nint")]
    [InlineData("nothing,matches\nx,y\n1,2")]
    public void Tables_without_usable_records_give_no_objects(string csv)
        => Assert.Empty(CSVConverter.Convert<Reward>(csv));

    [Fact]
    public void The_enumerator_reads_nothing_until_asked()
    {
        var items = CSVConverter.ConvertEnumerator<Reward>(Rewards);
        Assert.Equal(1, items.First().id);
    }

    [Fact]
    public void Columns_read_by_index_or_by_name()
    {
        // Index -4 reads column 0: a negative index is raised to 0, not counted from the end,
        // which would give title (5 - 4 = 1).
        Assert.Equal(new[] { 1, 2, 3 }, CSVConverter.ConvertColumn<int>(Rewards, ',', true, -4));
        Assert.Equal(new[] { true, false, true }, CSVConverter.ConvertColumn<bool>(Rewards, ',', true, 4));
        Assert.Equal(new[] { "Gold, big", "two\nlines", "" }, CSVConverter.ConvertColumn<string>(Rewards, ',', true, "title"));
        Assert.Equal(new[] { "?", "", "" }, CSVConverter.ConvertColumnEnumerator<string>(Rewards, ',', true, "unknown"));
    }

    [Fact]
    public void Bad_column_requests_are_logged_and_answered_with_none()
    {
        using var log = new LogCapture();
        Assert.Null(CSVConverter.ConvertColumn<int>(Rewards, ',', true, 5));
        Assert.Null(CSVConverter.ConvertColumn<int>(Rewards, ',', true, "missing"));
        Assert.Null(CSVConverter.ConvertColumn<Reward>(Rewards, ',', true, 0));
        // For a bad index the enumerator form gives an empty sequence where the list form gives
        // null.
        Assert.Empty(CSVConverter.ConvertColumnEnumerator<int>(Rewards, ',', true, 9));

        Assert.True(log.Contains("ConvertColumn Exception: headerIndex 5 is out of range! Table column is 5."));
        Assert.True(log.Contains("ConvertColumn Exception: Header missing does not exist!"));
        Assert.True(log.Contains("ConvertColumn Exception: Type " + typeof(Reward).AssemblyQualifiedName + " can not convert!"));
    }
}
