/*
 * Checks FieldConverter, which turns one CSV cell into a typed value and back. Cells nest by
 * separator: | parts list items, and ; parts the components of a vector, colour or tuple, with the
 * target type deciding how a part is read. Unreadable or missing parts become a default instead of
 * raising an exception, while an unsupported type is logged and gives null. The converter table is
 * static state that can be dropped and is built again on use.
 */
using TestSupport;
using System.Numerics;
using Game.Data.Csv;
using Game.Gameplay;
using Engine;

namespace Game.Tests.Data.Csv;

public class FieldConverterTests
{
    /// <summary>
    /// The gap at 2 separates a member's value from its position. Apple, being 0, is what an
    /// unreadable name becomes.
    /// </summary>
    public enum Fruit { Apple = 0, Pear = 1, Plum = 3 }

    /// <summary>
    /// A whole number is true when above zero, so -1 is false; other text is true when it spells
    /// true, in whatever case.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("2", true)]
    [InlineData("-1", false)]
    [InlineData("+3", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData("1x", false)]
    public void Bool_cells(string text, bool expected) => Assert.Equal(expected, FieldConverter.BoolConverter(text));

    /// <summary>
    /// Commas are group separators, not decimal marks: 1,234.5 is 1234.5.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("1e3", 1000f)]
    [InlineData(" -2.25 ", -2.25f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    public void Float_cells(string text, float expected) => Assert.Equal(expected, FieldConverter.FloatConverter(text));

    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("3.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("", 0)]
    public void Int_cells(string text, int expected) => Assert.Equal(expected, FieldConverter.Convert<int>(text));

    /// <summary>
    /// Parts are decimal, 0 to 255: in 0;255;x;51 the x gives 0 and alpha is 51 / 255 = 0.2. A
    /// missing alpha means opaque. The cell 255 would also fit three-digit hex, but is read as a
    /// red channel.
    /// </summary>
    [Theory]
    [InlineData("255;0;0", 1f, 0f, 0f, 1f)]
    [InlineData("255", 1f, 0f, 0f, 1f)]
    [InlineData("0;255;x;51", 0f, 1f, 0f, 0.2f)]
    [InlineData("ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#0f0", 0f, 1f, 0f, 1f)]
    [InlineData("red", 0f, 0f, 0f, 1f)]
    [InlineData("#zzzzzz", 0f, 0f, 0f, 1f)]
    [InlineData("", 0f, 0f, 0f, 1f)]
    public void Colour_cells(string text, float r, float g, float b, float a)
        => Assert.Equal(new Color(r, g, b, a), FieldConverter.ColorConverter(text));

    [Fact]
    public void A_hex_colour_reads_its_alpha()
        => Assert.Equal(128f / 255f, FieldConverter.ColorConverter("#ff000080").A, 4);

    /// <summary>
    /// Items keep their place: ;3 gives (0, 3), 4;5;6 loses its third part, and a trailing | adds a
    /// (0, 0) item.
    /// </summary>
    [Theory]
    [InlineData("1;100|2;5", new[] { 1, 100, 2, 5 })]
    [InlineData("7", new[] { 7, 0 })]
    [InlineData("1;x|;3|4;5;6", new[] { 1, 0, 0, 3, 4, 5 })]
    [InlineData("1;2|", new[] { 1, 2, 0, 0 })]
    public void Reward_lists_read_every_item_and_default_bad_parts(string text, int[] flat)
    {
        var list = FieldConverter.Convert<List<Vector2Int>>(text)!;
        Assert.Equal(flat, list.SelectMany(v => new[] { v.X, v.Y }));
    }

    [Fact]
    public void Wheel_and_id_lists()
    {
        Assert.Equal(new[] { new Vector3Int(1, 2, 30), new Vector3Int(4, 5, 0) },
            FieldConverter.Convert<List<Vector3Int>>("1;2;30|4;5"));
        Assert.Equal(new[] { 3, 0, 9 }, FieldConverter.Convert<List<int>>("3|oops|9"));
        Assert.Equal(new[] { 1, 2 }, FieldConverter.Convert<int[]>("1|2"));
    }

    /// <summary>
    /// ListConverter&lt;T&gt; gives a list that can be walked at once; the other forms here give
    /// null, which a caller must check for.
    /// </summary>
    [Fact]
    public void An_empty_list_cell_is_empty_through_the_generic_form_and_none_otherwise()
    {
        Assert.Empty(FieldConverter.ListConverter<Vector2Int>(""));
        Assert.Null(FieldConverter.Convert(typeof(List<Vector2Int>), ""));
        Assert.Null(FieldConverter.Convert<int[]>(""));
        Assert.Null(FieldConverter.ListConverter("", typeof(Fruit)));
    }

    [Fact]
    public void Enum_cells_take_numbers_and_exact_names()
    {
        using var log = new LogCapture();
        Assert.Equal((Fruit)3, FieldConverter.Convert<Fruit>("3"));
        Assert.Equal(Fruit.Pear, FieldConverter.Convert<Fruit>("Pear"));
        // Checked before the bad name is tried, because that conversion writes to the log.
        Assert.Empty(log.Lines);
        Assert.Equal(Fruit.Apple, FieldConverter.Convert<Fruit>("pear"));
        Assert.True(log.Contains("pear"));
        Assert.Equal(new List<Fruit> { Fruit.Plum, Fruit.Apple }, FieldConverter.Convert<List<Fruit>>("Plum|Kiwi"));
    }

    [Fact]
    public void Vectors_fill_in_order_and_ignore_extra_parts()
    {
        Assert.Equal(new Vector3(1, 2.5f, 0), FieldConverter.Convert<Vector3>("1;2.5"));
        Assert.Equal(new Vector2(1, 2), FieldConverter.Convert<Vector2>("1;2;3"));
        // An empty cell gives all zeros, not the identity rotation, whose W is 1.
        Assert.Equal(new Quaternion(0, 0, 0, 0), FieldConverter.Convert<Quaternion>(""));
        Assert.Equal(' ', FieldConverter.Convert<char>(""));
    }

    [Fact]
    public void Tuples_read_parts_by_position_and_keep_defaults_for_missing_ones()
    {
        Assert.Equal((5, "five", 0f), FieldConverter.Convert<(int, string, float)>("5;five"));
        // The second item has no fruit part, so it takes the enum's zero value.
        Assert.Equal(new List<(int, Fruit)> { (1, Fruit.Pear), (2, Fruit.Apple) }, FieldConverter.Convert<List<(int, Fruit)>>("1;Pear|2"));
    }

    [Fact]
    public void Unsupported_types_are_logged_and_answered_with_none()
    {
        using var log = new LogCapture();
        Assert.False(FieldConverter.CanConvert(typeof(Dictionary<int, int>)));
        Assert.False(FieldConverter.CanConvert(typeof(int[,])));
        Assert.True(FieldConverter.CanConvert(typeof(List<(Color, string)>[])));
        Assert.Null(FieldConverter.Convert(typeof(Dictionary<int, int>), "1"));
        Assert.True(log.Contains("Can not convert Dictionary`2 type data!"));
    }

    public static TheoryData<object> RoundTripValues => new()
    {
        new List<Vector2Int> { new(1, 100), new(2, 5) },
        new[] { new Vector3(1.5f, -2, 0.1f) },
        new Vector4(1, 2, 3, 4),
        new Quaternion(0.5f, 0, 0, 1),
        new Color(1, 0, 0, 128f / 255f),
        (3, "x"),
        true,
        1234.5678f,
        Fruit.Plum,
    };

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void Values_written_as_text_read_back_the_same(object value)
    {
        // The runtime type picks the conversion. IsEqual is needed because a list read back is a
        // new object, which Equals would not match.
        var back = FieldConverter.Convert(value.GetType(), FieldConverter.ConvertToString(value));
        Assert.True(DataConvertHelper.IsEqual(value, back), $"{value} came back as {back}");
    }

    [Fact]
    public void The_converter_table_can_be_dropped_and_rebuilt()
    {
        FieldConverter.Dispose();
        Assert.Equal(5, FieldConverter.Convert<int>("5"));
    }
}
