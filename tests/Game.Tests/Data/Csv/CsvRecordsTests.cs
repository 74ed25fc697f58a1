/*
 * Checks the layers that carry CSV text to records and back. CSVDataHelper splits text into rows
 * and rows into cells, and encodes cells into a row; CSVTableReader and CSVTableWriter handle
 * whole tables, with row one as headers, row two as descriptions and the rest as records.
 * Splitting and encoding must agree: whatever ends a row or cell on reading has to be quoted on
 * writing, or a written table would read back differently.
 */
using TestSupport;
using Game.Data.Csv;

namespace Game.Tests.Data.Csv;

public class CsvRecordsTests
{
    /// <summary>
    /// Blank rows are dropped, but a row of bare separators such as ",," is kept. A lone \r is cell
    /// content, not a row end. With multiline off, a break inside a quoted cell cuts it in two;
    /// with it on, the cell stays whole, and a doubled quote does not close it.
    /// </summary>
    [Theory]
    [InlineData("a,b\nc,d", true, new[] { "a,b", "c,d" })]
    [InlineData("a,b\r\nc,d\r\n", true, new[] { "a,b", "c,d" })]
    [InlineData("a,b\r\nc,d\n", false, new[] { "a,b", "c,d" })]
    [InlineData("\"x\ny\",b\nc", true, new[] { "\"x\ny\",b", "c" })]
    [InlineData("a,\"x\r\ny\"\nc", true, new[] { "a,\"x\r\ny\"", "c" })]
    [InlineData("\"x\ny\",b", false, new[] { "\"x", "y\",b" })]
    [InlineData("a\n\n\r\n,,\n", true, new[] { "a", ",," })]
    [InlineData("a\n\n\r\n,,\n", false, new[] { "a", ",," })]
    [InlineData("a\rb\nc", true, new[] { "a\rb", "c" })]
    [InlineData("a\rb\nc", false, new[] { "a\rb", "c" })]
    [InlineData("\"a\"\"\nb\",c", true, new[] { "\"a\"\"\nb\",c" })]
    [InlineData("\"a\"\nb", true, new[] { "\"a\"", "b" })]
    [InlineData("", true, new string[0])]
    public void Rows_split_at_line_ends_outside_quoted_cells(string text, bool multiline, string[] expected)
        => Assert.Equal(expected, CSVDataHelper.GetCSVRowArray(text, ',', multiline));

    /// <summary>
    /// A quote opens a quoted cell just at its start; in a"b it is plain text. Text after the
    /// closing quote is appended as it stands ("ab"cd gives abcd), and an unclosed quote takes the
    /// rest of the row, separators included.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("\"a,b\",c", new[] { "a,b", "c" })]
    [InlineData("\"\",x", new[] { "", "x" })]
    [InlineData("\"say \"\"hi\"\"\",x", new[] { "say \"hi\"", "x" })]
    [InlineData("a\"b,c", new[] { "a\"b", "c" })]
    [InlineData("\"ab\"cd,e", new[] { "abcd", "e" })]
    [InlineData("a,", new[] { "a", "" })]
    [InlineData("", new[] { "" })]
    [InlineData("\"open,end", new[] { "open,end" })]
    public void Rows_decode_into_cells(string row, string[] expected)
        => Assert.Equal(expected, CSVDataHelper.GetCSVDecodeRow(row, ','));

    /// <summary>
    /// Quotes are added for a separator, a \n or a leading quote, and inner quotes are then
    /// doubled. A quote in mid-cell or a lone \r needs none, because decoding and row splitting
    /// treat both as plain text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a,b", "c" }, "\"a,b\",c")]
    [InlineData(new[] { "\"x" }, "\"\"\"x\"")]
    [InlineData(new[] { "a\"b" }, "a\"b")]
    [InlineData(new[] { "a\"b,c" }, "\"a\"\"b,c\"")]
    [InlineData(new[] { "x\ny" }, "\"x\ny\"")]
    [InlineData(new[] { "x\r\ny" }, "\"x\r\ny\"")]
    [InlineData(new[] { "x\ry" }, "x\ry")]
    [InlineData(new[] { "", "" }, ",")]
    public void Cells_encode_with_quotes_only_where_needed(string[] cells, string expected)
    {
        var row = CSVDataHelper.GetCSVEncodeRow(cells, ',');
        Assert.Equal(expected, row);
        Assert.Equal(cells, CSVDataHelper.GetCSVDecodeRow(row, ','));
    }

    /// <summary>
    /// The last record is one empty cell. Blank rows are dropped on reading, so it must not be
    /// written as a blank line, or the reader would find one record instead of two.
    /// </summary>
    public static TheoryData<string[]> AwkwardRecords => new()
    {
        new[] { "plain", "with,comma", "\"starts quoted", "mid\"quote", "two\nlines", "crlf\r\nlines", "", "end," },
        new[] { "line\nin first column", "b", "c", "d", "e", "f", "g", "h" },
        new[] { "" },
    };

    [Theory]
    [MemberData(nameof(AwkwardRecords))]
    public void A_written_table_reads_back_the_same_with_either_line_end(string[] record)
    {
        foreach (var style in new[] { NewLineStyle.Unix, NewLineStyle.NonUnix })
        {
            var writer = new CSVTableWriter(',');
            for (int i = 0; i < 8; i++) writer.AddHeader("h" + i).AddDescription("string");
            writer.AddRecord(new CSVRecordWriter(record, ',')).AddRecord(new CSVRecordWriter(new[] { "next" }, ','));

            var reader = new CSVTableReader(writer.GetEncodeTable(style), ',', true);

            Assert.Equal(writer.Headers, reader.Headers);
            Assert.Equal(writer.Descriptions, reader.Descriptions);
            Assert.Equal(2, reader.RecordRow);
            Assert.Equal(record, reader.Records[0].CellArray);
            Assert.Equal("next", reader.Records[1].CellDict["h0"]);
        }
    }

    /// <summary>
    /// The reader takes row two as descriptions, so the writer must put a row there even when none
    /// were added; otherwise "first" would be consumed as a description.
    /// </summary>
    [Fact]
    public void A_table_without_descriptions_keeps_its_first_record_when_read_back()
    {
        var writer = new CSVTableWriter().AddHeader("name")
            .AddRecord(new CSVRecordWriter().AddCell("first"))
            .AddRecord(new CSVRecordWriter().AddCell("second"));

        var reader = new CSVTableReader(writer.GetEncodeTable(NewLineStyle.Unix));

        Assert.Equal(new[] { "first", "second" }, reader.Records.Select(r => r.CellArray[0]));
    }

    [Fact]
    public void Short_records_read_empty_cells_and_extra_cells_stay_positional()
    {
        // Three headers set Column to 3. Record 0 lacks b and c, and c reads as empty; the fourth
        // cell of record 1 has no header, so it is in CellArray but not in CellDict.
        var reader = new CSVTableReader("a,b,c\nd1,d2,d3\n1\n1,2,3,4");

        Assert.Equal(3, reader.Column);
        Assert.Equal("", reader.Records[0].CellDict["c"]);
        Assert.Equal(new[] { "1", "2", "3", "4" }, reader.Records[1].CellArray);
        Assert.Equal(3, reader.Records[1].CellDict.Count);
    }

    [Fact]
    public void A_repeated_header_keeps_its_first_cell_and_is_logged()
    {
        using var log = new LogCapture();
        var reader = new CSVTableReader("id,id\nd,d\n1,2");

        Assert.Equal("1", reader.Records[0].CellDict["id"]);
        Assert.True(log.Contains("Has same header: id"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("only headers")]
    public void Tables_with_too_few_rows_have_no_records(string text)
    {
        var reader = new CSVTableReader(text);
        Assert.Equal(0, reader.RecordRow);
        Assert.Empty(reader.Descriptions);
    }

    [Fact]
    public void Removing_outside_a_list_raises_and_leaves_it_unchanged()
    {
        var writer = new CSVTableWriter().AddHeader("a");
        var record = new CSVRecordWriter().AddCell("x");

        var e = Assert.Throws<CSVException>(() => writer.RemoveHeader(1));
        Assert.Equal("Index was out of range!", e.Message);
        Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
        Assert.Throws<CSVException>(() => writer.RemoveRecord(0));
        Assert.Throws<CSVException>(() => record.RemoveCell(-1));
        Assert.Equal(new[] { "a" }, writer.Headers);
        Assert.Equal(new[] { "x" }, record.Cells);
        Assert.Empty(writer.RemoveHeader(0).Headers);
    }

    [Fact]
    public void Copies_and_dumps_keep_cells_without_quoting()
    {
        var reader = new CSVTableReader("a,b\nta,tb\n\"x,y\",z");
        var copy = new CSVTableWriter(reader, ';');
        var fromText = new CSVTableWriter("a,b\nta,tb\n\"x,y\",z", ',', true);

        Assert.Equal("a,b\nta,tb\nx,y,z\n", reader.GetDecodeTable(NewLineStyle.Unix));
        // With ';' as separator the comma in x,y needs no quotes; written with ',' below, it does.
        Assert.Equal("a;b\nta;tb\nx,y;z\n", copy.GetEncodeTable(NewLineStyle.Unix));
        Assert.Equal("a,b\r\nta,tb\r\n\"x,y\",z\r\n", fromText.GetEncodeTable(NewLineStyle.NonUnix));
    }

    /// <summary>
    /// The \r\n counts as one break, so b keeps no trailing \r. Empty text gives one empty item
    /// even with removal on, unlike string.Split with RemoveEmptyEntries.
    /// </summary>
    [Theory]
    [InlineData("a\nb\r\nc", new[] { "a", "b", "c" }, true)]
    [InlineData("a\n\nb", new[] { "a", "", "b" }, false)]
    [InlineData("", new[] { "" }, true)]
    public void StringSplit_tries_separators_in_order(string text, string[] expected, bool removeEmpty)
        => Assert.Equal(expected, CSVDataHelper.StringSplit(text, CSVDataHelper.NewLineSeparators, removeEmpty));
}
