/*
 * Checks CSVGenerator in both directions: a class becomes a table with field names as headers and
 * type names as descriptions, and such a table becomes C# source text for a class. ExampleTestData
 * supplies the fields, and the last test adds a record to its table that CSVConverter turns back
 * into an object.
 */
using TestSupport;
using Game.Data.Csv;
using Engine;

namespace Game.Tests.Data.Csv;

public class CsvGeneratorTests
{
    [Fact]
    public void A_class_becomes_a_table_and_the_table_becomes_the_class_source()
    {
        var table = CSVGenerator.Class2CSVTable<ExampleTestData>()!;
        Assert.Equal(new[] { "Data1", "Data2", "Data3", "Data4", "Data5", "Data6", "Data7", "Data8" }, table.Headers);
        Assert.Equal(new[] { "int", "Color", "int", "string", "string", "Vector3[]", "(Color, string)", "List<(Color, string)>" },
            table.Descriptions);

        string source = CSVGenerator.CSV2Class(table.GetEncodeTable(NewLineStyle.Unix), "Game.Generated", "Example");

        Assert.Contains("namespace Game.Generated\n{\n", source);
        Assert.Contains("\n        public List<(Color, string)> Data8;\n", source);
        Assert.Contains("    public class Example\n", source);
    }

    [Fact]
    public void Cells_that_are_not_names_never_reach_the_source()
    {
        using var log = new LogCapture();
        // The second header is a quoted cell holding code; it is left out while the valid field
        // beside it is still written.
        string source = CSVGenerator.CSV2Class("ok,\"x; } class Evil { int y\"\nint,int\n", null, "Row");

        Assert.Contains("    public int ok;", source);
        Assert.DoesNotContain("Evil", source);
        // A namespace that is not a valid name yields empty source rather than a class without a
        // namespace.
        Assert.Equal("", CSVGenerator.CSV2Class("a\nint", "Bad;Name", "Row"));
        Assert.Null(CSVGenerator.Class2CSVTable(null));
        Assert.True(log.Contains("Type is null!"));
    }

    [Fact]
    public void The_demonstration_rows_read_back()
    {
        var table = CSVGenerator.Class2CSVTable<ExampleTestData>()!;
        // The writer takes raw cells, so "five, six" is quoted on encoding. "255;0;0" reads as
        // decimal channels, giving red 255 / 255 = 1.
        table.AddRecord(new CSVRecordWriter(new[] { "1", "255;0;0", "3", "four", "five, six", "1;2;3|4;5;6", "#00FF00;green", "#0000FF;blue|#FFFFFF;white" }, ','));

        var row = CSVConverter.Convert<ExampleTestData>(table.GetEncodeTable(NewLineStyle.Unix)).Single();

        Assert.Equal(new Color(1, 0, 0, 1), row.Data2);
        Assert.Equal("five, six", row.Data5);
        Assert.Equal(2, row.Data6!.Length);
        Assert.Equal((new Color(0, 1, 0, 1), "green"), row.Data7);
        Assert.Equal("white", row.Data8![1].Item2);
    }
}
