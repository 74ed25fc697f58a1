/*
 * Checks how data rows move between text, bytes and objects. A row class parses itself from
 * comma-separated text or a byte range and writes itself with ToText and ToBytes; DataRowRegistry
 * picks the class from a table name, and DataTableFile joins rows into a table. In bytes, ints
 * take seven bits per byte, text has its length before it, floats take four bytes and bools one. A
 * row that ends early or holds an unreadable number raises an exception, except in size cells,
 * which fall back to 0.
 */
using Data;
using Framework;

namespace Game.Tests.Data;

public class RowEncodingTests
{
    [Fact]
    public void An_overlong_int_or_a_cell_past_the_row_end_fails_the_row()
    {
        // A set high bit means another byte follows. Five groups of seven bits already cover 32,
        // so a fifth byte that still asks for more is invalid.
        var overlong = new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 };
        var e = Assert.Throws<FrameworkException>(() => new DRSound().ParseDataRow(overlong, 0, overlong.Length, null));
        Assert.Equal("7 bit encoded int is invalid.", e.Message);

        var row = new DRSound();
        row.ParseDataRow("1,A,1,1", null);
        var bytes = row.ToBytes();
        // The full row takes five bytes: id, name length, A and two ints. Three bytes end just
        // after the name, so the next int has nothing to read.
        var cut = Assert.Throws<EndOfStreamException>(() => new DRSound().ParseDataRow(bytes, 0, 3, null));
        Assert.Contains("end of the row", cut.Message);
    }

    [Fact]
    public void A_sound_play_param_row_is_id_float_two_bytes_int_and_seven_floats()
    {
        var row = new DRSoundPlayParam();
        row.ParseDataRow("300,0.5,true,false,10,1,0,1,0,0,100,0", null);
        var bytes = row.ToBytes();
        Assert.Equal(2 + 4 + 1 + 1 + 1 + 7 * 4, bytes.Length);
        // 300 is 2 * 128 + 44: the low group 44 (0x2C) goes first with the high bit set, giving
        // 0xAC, then 2.
        Assert.Equal(new byte[] { 0xAC, 0x02 }, bytes[..2]);
        Assert.Equal(BitConverter.GetBytes(0.5f), bytes[2..6]);
        Assert.Equal(new byte[] { 1, 0, 10 }, bytes[6..9]);
        // The floats start at byte 9 and 100 is the sixth, so five floats of four bytes come
        // before it.
        Assert.Equal(BitConverter.GetBytes(100f), bytes[(9 + 5 * 4)..(9 + 6 * 4)]);
    }

    [Fact]
    public void Text_cells_lose_surrounding_quotes_and_extra_cells_are_ignored()
    {
        var row = new DREntity();
        row.ParseDataRow("\"7\",\"Coin\",\"SpecialProduct\",\"5\",extra", null);
        Assert.Equal((7, "Coin", "SpecialProduct", 5), (row.Id, row.AssetName, row.EntityGroup, row.Priority));
    }

    /// <summary>
    /// Both numbers count from zero. In the last case seven characters, the five of the padded 2
    /// and a comma put the word at 13.
    /// </summary>
    [Theory]
    [InlineData("1,Name,2", 3, 8)]                   // one column too few: reported where the row ends
    [InlineData("1,Name,x,3", 2, 7)]                 // not an int
    [InlineData("1,Name,  2  ,three", 3, 13)]        // white space around an int is fine; the word is not
    public void Bad_text_rows_name_the_cell_and_where_it_starts(string text, int column, int charOffset)
    {
        var e = Assert.Throws<DataRowException>(() => new DRSound().ParseDataRow(text, null));
        Assert.Equal(column, e.Column);
        Assert.Equal(charOffset, e.CharOffset);
    }

    /// <summary>
    /// The x in the third cell is a size, which reads bad parts as 0 and so does not fail the row.
    /// NaN is refused although .NET itself can parse it.
    /// </summary>
    [Theory]
    [InlineData("1,1.5,x,2,TRUE,1,1,1,1,False", true)]
    [InlineData("1,1.5,x,2,yes,1,1,1,1,false", false)]
    [InlineData("1,1.5e0,x,2,true,1,1,1,1,false", true)]
    [InlineData("1,1,5,x,2,true,1,1,1,1,false", false)]   // a decimal comma splits the cell
    [InlineData("1,NaN,x,2,true,1,1,1,1,false", false)]
    public void Bools_take_any_case_and_floats_the_invariant_form(string text, bool parses)
    {
        var row = new DRProduct();
        if (parses) Assert.True(row.ParseDataRow(text, null));
        else Assert.Throws<DataRowException>(() => row.ParseDataRow(text, null));
    }

    [Fact]
    public void A_binary_range_that_ends_early_fails_and_bytes_after_the_last_column_are_ignored()
    {
        var full = new DRSoundGroup();
        full.ParseDataRow("2,Sound,8,false,true,0.75", null);
        var bytes = full.ToBytes();
        Assert.Throws<EndOfStreamException>(() => new DRSoundGroup().ParseDataRow(bytes, 0, bytes.Length - 1, null));

        var padded = new byte[bytes.Length + 3];
        bytes.CopyTo(padded, 1);
        var row = new DRSoundGroup();
        // The range is the row plus two spare bytes, starting past the unused first byte.
        Assert.True(row.ParseDataRow(padded, 1, bytes.Length + 2, null));
        Assert.Equal(full.GetColumnValues(), row.GetColumnValues());
        // Starting at 2 with the full array length would run two bytes past the array.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DRSoundGroup().ParseDataRow(padded, 2, padded.Length, null));
    }

    [Theory]
    [InlineData("1.5;2", 1.5f, 2f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData("a;2;3;9", 0f, 2f, 3f)]
    public void Size_cells_never_fail(string cell, float x, float y, float z) =>
        Assert.Equal(new System.Numerics.Vector3(x, y, z), DRProduct.ParseSize(cell));

    /// <summary>
    /// The empty middle cell of ProductFilter and the negative id and int of SoundPlayParam must
    /// survive both formats.
    /// </summary>
    public static TheoryData<string, string> OneRowPerKind => new()
    {
        { "Hole", "3,1.5,36,1.2,6.8,0.6" },
        { "Product", "12,1.25,0.7;0.9;0.7,3,true,4,1.2,1,101,false" },
        { "ProductFilter", "101,,Fruit" },
        { "Entity", "1001,Product_1,Product,0" },
        { "Sound", "10003,ButtonClick,2,4" },
        { "SoundGroup", "1,Music,1,true,false,0.6" },
        { "SoundPlayParam", "-5,0.25,false,true,-3,0.8,1.5,1.1,-0.5,0,100,0.1" },
        { "Tool", "14,DoubleToken,Tool_Name_DoubleToken,Tool_Des_DoubleToken,6,2,300,1" },
    };

    [Theory]
    [MemberData(nameof(OneRowPerKind))]
    public void Every_row_kind_reads_back_the_same_from_bytes_and_from_its_own_text(string table, string text)
    {
        var registry = DataRowRegistry.CreateDefault();
        var source = registry.CreateRow(table)!;
        Assert.True(source.ParseDataRow(text, null));

        var fromBytes = registry.CreateRow(table)!;
        var bytes = source.ToBytes();
        Assert.True(fromBytes.ParseDataRow(bytes, 0, bytes.Length, null));
        var fromText = registry.CreateRow(table)!;
        Assert.True(fromText.ParseDataRow(source.ToText(), null));

        Assert.Equal(source.GetColumnValues(), fromBytes.GetColumnValues());
        Assert.Equal(source.GetColumnValues(), fromText.GetColumnValues());
        // Catches a column left out of GetColumnValues, which the comparisons above would not
        // show.
        Assert.Equal(text.Split(',').Length, source.GetColumnValues().Count);
    }

    /// <summary>
    /// Sound_Group2 is cut to Sound, so it gives DRSound and not DRSoundGroup.
    /// </summary>
    [Theory]
    [InlineData("Sound", typeof(DRSound))]
    [InlineData("Sound_Group2", typeof(DRSound))]
    [InlineData("SoundGroup", typeof(DRSoundGroup))]
    public void Table_names_select_their_row_kind_by_the_part_before_the_underscore(string table, Type expected)
    {
        Assert.True(DataRowRegistry.CreateDefault().TryGetRowType(table, out var type));
        Assert.Equal(expected, type);
    }

    /// <summary>
    /// In _Sound the part before the underscore is empty, so it matches no kind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    [InlineData("_Sound")]
    public void Names_without_a_registered_kind_select_nothing(string table)
    {
        var registry = DataRowRegistry.CreateDefault();
        Assert.False(registry.TryGetRowType(table, out _));
        Assert.Null(registry.CreateRow(table));
    }
}

/// <summary>
/// Covers whole tables. The binary form puts a length before each row so that the reader knows
/// where it ends; the text form takes one row per line.
/// </summary>
public class DataTableFileTests
{
    private static DRSound Sound(string text)
    {
        var row = new DRSound();
        row.ParseDataRow(text, null);
        return row;
    }

    [Fact]
    public void Binary_tables_frame_each_row_with_its_length()
    {
        var longName = new string('a', 124);   // row of 129 bytes: id (2) + length (1) + name (124) + 1 + 1
        var rows = new[] { Sound("10003,ButtonClick,2,4"), Sound($"300,{longName},1,1") };
        var bytes = DataTableFile.WriteBinary(rows);
        // The first row takes 16 bytes, so its length fits in one byte and the second length
        // starts at 17.
        var second = 1 + rows[0].ToBytes().Length;
        // 129 needs two bytes: the low group 1 with the high bit set is 0x81, then 0x01 stands for
        // 128.
        Assert.Equal(new byte[] { 0x81, 0x01 }, bytes[second..(second + 2)]);

        var read = DataTableFile.ReadBinary(bytes, () => new DRSound());
        Assert.Equal(rows.Select(r => r.GetColumnValues()), read.Select(r => r.GetColumnValues()));
    }

    [Fact]
    public void A_length_past_the_end_fails_the_table()
    {
        var bytes = DataTableFile.WriteBinary(new[] { Sound("1,A,1,1") });
        // The length says five bytes, but four remain once the last is cut off.
        Assert.Throws<EndOfStreamException>(() => DataTableFile.ReadBinary(bytes[..^1], () => new DRSound()));
    }

    [Fact]
    public void Text_tables_skip_comment_lines_split_at_any_line_break_and_fail_on_an_empty_line()
    {
        // The \r\n counts as one break, a lone \r is one as well, and the final \n starts no empty
        // row.
        Assert.Equal(2, DataTableFile.ReadText("# header\r\n1,A,1,1\r2,B,1,1\n", () => new DRSound()).Count);
        Assert.Throws<FormatException>(() => DataTableFile.ReadText("1,A,1,1\n\n2,B,1,1", () => new DRSound()));
        Assert.Equal(new[] { 1, 2, 3 }, DataTableFile.ReadLines("a\r\nb\rc\n").Select(l => l.LineNumber));
    }
}
