/*
 * Checks data tables from file to row: text and binary parsing, load events, queries and table
 * management. DataTableScene writes files to a temporary folder, lets the component read them, and
 * collects the success and failure events. Its Read method is the usual path: start the read, run
 * one frame so the event is dispatched, then return the failure message or null. The remaining
 * tests add rows directly or use the manager without the component.
 */
using System.Text;
using Framework.DataTable;
using Framework.Resource;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.DataTable;

/// <summary>Id and name; the binary form is a 7-bit id then a length-prefixed name, later bytes ignored.</summary>
public sealed class NamedRow : IDataRow
{
    public int Id { get; private set; }
    public string Name { get; private set; } = "";

    /// <summary>
    /// Expects "id,name". Bad input does not return false; it throws from the number parse or the
    /// missing second cell.
    /// </summary>
    public bool ParseDataRow(string dataRowString, object? userData)
    {
        var cells = dataRowString.Split(',');
        Id = int.Parse(cells[0], System.Globalization.CultureInfo.InvariantCulture);
        Name = cells[1];
        return true;
    }

    public bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        // The stream is limited to this row's window of the buffer, so a damaged row cannot read
        // into the next one.
        using var reader = new BinaryReader(new MemoryStream(dataRowBytes, startIndex, length), Encoding.UTF8);
        Id = reader.Read7BitEncodedInt();
        Name = reader.ReadString();
        return true;
    }
}

/// <summary>A scene with the data-table component reading from a temporary folder; load events are collected.</summary>
internal sealed class DataTableScene : IDisposable
{
    public readonly FrameworkScene Scene = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("tables").FullName;
    public readonly DataTableComponent Tables;
    /// <summary>Copied in the handler: the event objects go back to the pool after dispatch.</summary>
    public readonly List<(string Name, string? Error, object? UserData)> Events = new();

    /// <summary>
    /// The row type registry is static, so the factory is registered once rather than per scene.
    /// </summary>
    static DataTableScene() => DataRowTypes.Register(() => new NamedRow());

    public DataTableScene()
    {
        Tables = Scene.Root.AddComponent(new DataTableComponent { AssetSource = new FolderAssetSource(Folder) });
        Scene.Event.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (LoadDataTableSuccessEventArgs)e;
            Events.Add((s.DataTableAssetName, null, s.UserData));
        });
        Scene.Event.Subscribe(LoadDataTableFailureEventArgs.EventId, (_, e) =>
        {
            var f = (LoadDataTableFailureEventArgs)e;
            Events.Add((f.DataTableAssetName, f.ErrorMessage, f.UserData));
        });
        // Runs a frame before the component is used, so its start-up is done when a test creates
        // tables.
        Scene.Host.RunFrames(1);
    }

    public void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(Folder, name), bytes);
    public void Write(string name, string text) => File.WriteAllText(Path.Combine(Folder, name), text);

    /// <summary>Reads the asset into a new table and dispatches the result; null on success, else the failure message.</summary>
    public string? Read(IDataTable<NamedRow> table, string name)
    {
        // Emptied first so that the check for a single event covers this read alone.
        Events.Clear();
        ((DataTableBase)table).ReadData(name, 100, "me");
        Scene.Host.RunFrames(1);
        var e = Assert.Single(Events);
        // The user data passed to the read must come back unchanged in the event.
        Assert.Equal((name, (object?)"me"), (e.Name, e.UserData));
        return e.Error;
    }

    /// <summary>
    /// The scene goes first because its component reads from the folder, which is then deleted with
    /// its contents.
    /// </summary>
    public void Dispose()
    {
        Scene.Dispose();
        Directory.Delete(Folder, true);
    }
}

public sealed class DataTableModuleTests : IDisposable
{
    private readonly DataTableScene m_S = new();

    public void Dispose() => m_S.Dispose();

    /// <summary>
    /// Builds one framed row: the body's length as a 7-bit integer, then id, length-prefixed name
    /// and zero padding.
    /// </summary>
    private static byte[] Row(int id, string name, int padding = 0)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write7BitEncodedInt(id);
            w.Write(name);
            // NamedRow never reads the padding, but it counts towards the row length, which lets a
            // test reach a chosen length.
            w.Write(new byte[padding]);
        }
        var row = ms.ToArray();
        var framed = new MemoryStream();
        using (var w = new BinaryWriter(framed)) { w.Write7BitEncodedInt(row.Length); w.Write(row); }
        // ToArray still works after the writer has closed the stream, and closing it has flushed
        // the bytes.
        return framed.ToArray();
    }

    [Fact]
    public void Binary_rows_are_framed_by_a_seven_bit_length()
    {
        // The id, the name's length and "a" take 3 bytes, so the body is 129 long. Its low seven
        // bits are 1, stored as 0x81 with the continue bit, and the remaining 129 >> 7 = 1 follows
        // as 0x01.
        var first = Row(1, "a", padding: 129 - 3);
        Assert.Equal(new byte[] { 0x81, 0x01 }, first[..2]);
        m_S.Write("T.bytes", first.Concat(Row(2, "b")).ToArray());
        var table = m_S.Tables.CreateDataTable<NamedRow>();
        Assert.Null(m_S.Read(table, "T.bytes"));
        Assert.Equal(new[] { "a", "b" }, table.Select(r => r.Name));
    }

    [Fact]
    public void Six_continuation_bytes_fail_the_read_with_the_seven_bit_message()
    {
        // A 32-bit value fits in five 7-bit groups, so six bytes that each announce another cannot
        // form a length.
        m_S.Write("T.bytes", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x80 });
        var message = m_S.Read(m_S.Tables.CreateDataTable<NamedRow>(), "T.bytes");
        Assert.Contains("7 bit encoded int is invalid.", message);
    }

    /// <summary>
    /// The good row takes 4 bytes, one for the length and three for the body, so the bad length
    /// starts at byte 4. 0x7F asks for 127 bytes where 2 are left; 0x80 promises another length
    /// byte that never comes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7F, 1, 2 }, "row length of 127 at byte 4; only 2 bytes remain")]
    [InlineData(new byte[] { 0x80 }, "broken row length at byte 4")]
    public void A_bad_row_length_fails_the_read_naming_the_table_and_the_byte(byte[] tail, string failure)
    {
        m_S.Write("T.bytes", Row(1, "a").Concat(tail).ToArray());
        var message = m_S.Read(m_S.Tables.CreateDataTable<NamedRow>(), "T.bytes");
        Assert.Contains("Data table '" + typeof(NamedRow).FullName, message);
        Assert.Contains(failure, message);
    }

    /// <summary>
    /// The second case mixes the three line endings, and its final newline does not count as an
    /// empty row. In the two failing cases only row 1 is in the table, because reading stops at the
    /// bad line.
    /// </summary>
    [Theory]
    [InlineData("#comment\n1,a", null, 1)]
    [InlineData("1,a\r\n2,b\r3,c\n", null, 3)]
    [InlineData("1,a\n\n2,b", "Load data failure in data provider helper", 1)]
    [InlineData("1,a\n1,b", "Already exist '1' in data table", 1)]
    public void Text_rows_skip_comments_and_fail_on_empty_lines_and_duplicate_ids(string text, string? failure, int rows)
    {
        m_S.Write("T.txt", text);
        var table = m_S.Tables.CreateDataTable<NamedRow>();
        var message = m_S.Read(table, "T.txt");
        if (failure == null) Assert.Null(message);
        else Assert.Contains(failure, message);
        // Rows before the failing one stay.
        Assert.Equal(rows, table.Count);
    }

    [Fact]
    public void The_bytes_extension_is_compared_exactly()
    {
        // The upper-case extension is not taken as binary, so the content is parsed as text and
        // gives row 5.
        m_S.Write("T.BYTES", "5,text");
        var table = m_S.Tables.CreateDataTable<NamedRow>();
        Assert.Null(m_S.Read(table, "T.BYTES"));
        Assert.Equal("text", table[5]!.Name);
    }

    [Fact]
    public void A_missing_asset_is_a_failure_event_naming_it()
    {
        var message = m_S.Read(m_S.Tables.CreateDataTable<NamedRow>(), "Missing.bytes");
        Assert.Equal("Data asset 'Missing.bytes' is 'False'.", message);
    }

    [Fact]
    public void A_missing_asset_without_a_listener_throws()
    {
        // This table comes straight from the manager, so no component listens for its failure and
        // the error reaches the caller as an exception.
        var created = FrameworkEntry.GetModule<IDataTableManager>().CreateDataTable<NamedRow>("plain");
        var e = Assert.Throws<FrameworkException>(() => ((DataTableBase)created).ReadData("Missing.bytes"));
        Assert.Equal("Data asset 'Missing.bytes' is 'False'.", e.Message);
    }

    [Fact]
    public void Removing_the_min_or_max_row_finds_the_next_one()
    {
        var table = m_S.Tables.CreateDataTable<NamedRow>();
        // The ids arrive as 5, 2, 9, 7, so after 2 and 9 are removed the new ends, 5 and 7, are
        // neither neighbours in that order nor sorted.
        foreach (var line in new[] { "5,a", "2,b", "9,c", "7,d" }) Assert.True(table.AddDataRow(line, null));
        Assert.Equal((2, 9), (table.MinIdDataRow!.Id, table.MaxIdDataRow!.Id));
        table.RemoveDataRow(2);
        table.RemoveDataRow(9);
        Assert.Equal((5, 7), (table.MinIdDataRow!.Id, table.MaxIdDataRow!.Id));
        // Removing an id that is already gone reports false instead of throwing.
        Assert.False(table.RemoveDataRow(2));
        table.RemoveAllDataRows();
        Assert.Null(table.MinIdDataRow);
    }

    [Fact]
    public void Queries_filter_and_sort_in_table_order()
    {
        var table = m_S.Tables.CreateDataTable<NamedRow>();
        foreach (var line in new[] { "3,c", "1,a", "2,b" }) table.AddDataRow(line, null);
        // A filter alone keeps the order in which rows were added, 3 before 2; only the comparison
        // sorts by id.
        Assert.Equal(new[] { 3, 2 }, table.GetDataRows(r => r.Id > 1).Select(r => r.Id));
        Assert.Equal(new[] { 1, 2, 3 }, table.GetDataRows((a, b) => a.Id.CompareTo(b.Id)).Select(r => r.Id));
        Assert.Equal(1, table.GetDataRow(r => r.Name == "a")!.Id);
        Assert.Null(table.GetDataRow(42));
        // The cast picks the overload, since a bare null would fit both the filter and the
        // comparison.
        Assert.Equal("Condition is invalid.", Assert.Throws<FrameworkException>(() => table.GetDataRows((Predicate<NamedRow>)null!)).Message);
    }

    [Fact]
    public void Tables_are_keyed_by_row_type_and_name()
    {
        m_S.Tables.CreateDataTable<NamedRow>("A");
        var e = Assert.Throws<FrameworkException>(() => m_S.Tables.CreateDataTable<NamedRow>("A"));
        Assert.Equal($"Already exist data table '{typeof(NamedRow).FullName}.A'.", e.Message);
        // The overload taking a Type builds the same generic table, so the generic lookup below
        // finds it under "B".
        var other = m_S.Tables.CreateDataTable(typeof(NamedRow), "B");
        Assert.IsType<DataTable<NamedRow>>(other);
        Assert.NotNull(m_S.Tables.GetDataTable<NamedRow>("B"));
        // string is not a data row type, so it is rejected with an error naming it.
        Assert.Equal($"Data row type '{typeof(string).FullName}' is invalid.",
            Assert.Throws<FrameworkException>(() => m_S.Tables.CreateDataTable(typeof(string))).Message);
        Assert.True(m_S.Tables.DestroyDataTable<NamedRow>("A"));
        Assert.False(m_S.Tables.DestroyDataTable<NamedRow>("A"));
    }

    [Fact]
    public void The_shared_buffer_grows_in_whole_blocks()
    {
        // Sizes round up to blocks of 4096: 1 gives one block, and 4097 is one byte too many for
        // it and gives two.
        m_S.Tables.EnsureCachedBytesSize(1);
        Assert.Equal(4096, m_S.Tables.CachedBytesSize);
        m_S.Tables.EnsureCachedBytesSize(4097);
        Assert.Equal(8192, m_S.Tables.CachedBytesSize);
        Assert.Equal("Ensure size is invalid.", Assert.Throws<FrameworkException>(() => m_S.Tables.EnsureCachedBytesSize(-1)).Message);
        m_S.Tables.FreeCachedBytes();
        Assert.Equal(0, m_S.Tables.CachedBytesSize);
    }
}
