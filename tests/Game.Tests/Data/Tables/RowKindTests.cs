/*
 * Parses one sample row of each table kind from comma text and from binary, and expects the same
 * column values from both. Rows is the shared fixture: the parsing test runs once for each of its
 * entries, and a second test compares its names with the registered kinds, so a newly registered
 * kind fails until it gets an entry here. A last test covers how a table name is mapped to its row
 * type.
 */
using System.Text;
using Data;

namespace Game.Tests.Data.Tables;

public class RowKindTests
{
    // One text row per kind; the binary fixture is written from the same values with the platform's binary writer.
    public static TheoryData<string, string, object[]> Rows => new()
    {
        { "Hole", "3,1.5,40,1.2,7,0.6", [3, 1.5f, 40, 1.2f, 7f, 0.6f] },
        { "Product", "5,2.5,1;2;3,4,true,2,1.5,3,104,false", [5, 2.5f, "1;2;3", 4, true, 2, 1.5f, 3, 104, false] },
        { "ProductFilter", "101,,Fruit", [101, "", "Fruit"] },
        { "Entity", "4,Desktop,Desktop,10", [4, "Desktop", "Desktop", 10] },
        { "EntityGroup", "1,Product,3", [1, "Product", 3] },
        { "UIForm", "1000,HomeForm,1,7,false,TRUE", [1000, "HomeForm", 1, 7, false, true] },
        { "UIGroup", "2,Popup,20", [2, "Popup", 20] },
        { "Sound", "10001,BGMInHome,1,1", [10001, "BGMInHome", 1, 1] },
        { "SoundGroup", "1,Music,1,false,false,0.6", [1, "Music", 1, false, false, 0.6f] },
        { "SoundPlayParam", "1,0.25,false,true,-3,1,1,1,0,0,100,0", [1, 0.25f, false, true, -3, 1f, 1f, 1f, 0f, 0f, 100f, 0f] },
        { "Tool", "1,Scope,Tool_Name_Scope,Tool_Des_Scope,5,1,120,1", [1, "Scope", "Tool_Name_Scope", "Tool_Des_Scope", 5, 1, 120, 1] },
        { "GuideItem", "1,Guide.MoveGuide,100,-1,true", [1, "Guide.MoveGuide", 100, -1, true] },
        { "Popup", "3,Wheel,8,2,600,3,5,true,shown after wins", [3, "Wheel", 8, 2, 600, 3, 5, true, "shown after wins"] },
        { "Island", "2,Island_Name_2,15", [2, "Island_Name_2", 15] },
        { "StarChest", "8,30,1;200|11;1,true", [8, 30, "1;200|11;1", true] },
        { "RaffleConfig", "1,6,3,24,1;50;30|2;1;10", [1, 6, 3, 24, "1;50;30|2;1;10"] },
        { "DailySignConfig", "7,1;500|4;1", [7, "1;500|4;1"] },
        { "DailyTaskConfig", "1,1|2|3,10|5|1,1;100|1;150|1;200,1;300", [1, "1|2|3", "10|5|1", "1;100|1;150|1;200", "1;300"] },
        { "DailyTaskTasks", "2,Eat {0} fruits", [2, "Eat {0} fruits"] },
    };

    /// <summary>
    /// The boxed type of a value decides its encoding, so a fixture value must have its column's
    /// exact type: 7 instead of 7f would be written as a variable-length int and shift the columns
    /// after it. A type outside the four cases would write nothing.
    /// </summary>
    private static byte[] Binary(object[] values)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            foreach (var v in values)
            {
                switch (v)
                {
                    // Takes one byte for 0 to 127 and more beyond: 1000 becomes E8 07, and -1
                    // needs five bytes.
                    case int i: w.Write7BitEncodedInt(i); break;
                    case float f: w.Write(f); break;
                    case bool b: w.Write(b); break;
                    case string s: w.Write(s); break;
                }
            }
            // Bytes after the last column are ignored.
            w.Write((byte)0xEE);
        }
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_kind_reads_its_text_and_binary_forms_alike(string table, string text, object[] expected)
    {
        var fromText = DataTableExtension.Rows.CreateRow(table)!;
        Assert.True(fromText.ParseDataRow(text, null));
        Assert.Equal(expected, fromText.GetColumnValues().Select(c => c.Value));

        // Two leading bytes move the row to offset 2, so a parser that ignored its start index
        // would read wrong values.
        var bytes = new byte[] { 9, 9 }.Concat(Binary(expected)).ToArray();
        var fromBytes = DataTableExtension.Rows.CreateRow(table)!;
        // The length covers the surplus last byte too, so success also shows that trailing bytes
        // are tolerated.
        Assert.True(fromBytes.ParseDataRow(bytes, 2, bytes.Length - 2, null));
        Assert.Equal(expected, fromBytes.GetColumnValues().Select(c => c.Value));

        // One column too few fails, in both forms.
        var shortText = text[..text.LastIndexOf(',')];
        // Cutting at the last comma drops exactly the last column: "2,Island_Name_2,15" becomes
        // "2,Island_Name_2".
        Assert.ThrowsAny<Exception>(() => DataTableExtension.Rows.CreateRow(table)!.ParseDataRow(shortText, null));
        var shortBytes = Binary(expected[..^1]);
        // The length leaves out the surplus byte, which could otherwise be read as the missing
        // column, for instance as a bool.
        Assert.ThrowsAny<Exception>(() => DataTableExtension.Rows.CreateRow(table)!.ParseDataRow(shortBytes, 0, shortBytes.Length - 1, null));
    }

    [Fact]
    public void Every_registered_kind_has_a_fixture()
    {
        var covered = Rows.Select(r => (string)r[0]).Order(StringComparer.Ordinal);
        // The fixture names are sorted ordinally but TableNames is compared as it comes, so it
        // must already be in that order.
        Assert.Equal(DataTableExtension.Rows.TableNames, covered);
    }

    /// <summary>
    /// The part before the underscore selects the kind, so StarChest_Event is read with StarChest
    /// rows.
    /// </summary>
    [Theory]
    [InlineData("StarChest_Event", typeof(DRStarChest))]
    [InlineData("Nothing", null)]
    [InlineData("", null)]
    public void A_table_name_selects_the_kind_of_its_first_part(string table, Type? kind)
    {
        var found = DataTableExtension.Rows.TryGetRowType(table, out var type);
        Assert.Equal(kind != null, found);
        // The out value is checked only for a name that was found.
        if (kind != null) Assert.Equal(kind, type);
    }
}
