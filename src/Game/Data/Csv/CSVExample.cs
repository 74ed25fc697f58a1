/*
 * Runs four round trips through the CSV classes each time the behaviour is enabled: a float
 * column, a tuple column, whole objects and a two-column table. Each builds a table with
 * CSVTableWriter, encodes it to text, reads that text back through CSVConverter and logs the
 * outcome. Nothing is compared with an expected result, so a wrong value shows only in the log.
 */
namespace Game.Data.Csv;

/// <summary>Shows the library at work when enabled: writes small tables, reads them back and logs the results.</summary>
public sealed class CSVExample : Behaviour
{
    protected override void OnEnable()
    {
        // "2,500.25" contains the separator, so it stays one cell only if it is quoted on writing.
        var floats = new CSVTableWriter()
            .AddHeader("Value").AddDescription("float")
            .AddRecord(new CSVRecordWriter().AddCell("1.5"))
            .AddRecord(new CSVRecordWriter().AddCell("2,500.25"));
        var floatColumn = CSVConverter.ConvertColumn<float>(floats.GetEncodeTable(NewLineStyle.Environment), ',', true, 0);
        Log.Info("Float column: " + FieldConverter.ConvertToString(floatColumn));

        // The tuple's parts are divided by a semicolon, so the comma separator does not cut the
        // cell.
        var tuples = new CSVTableWriter()
            .AddHeader("Pair").AddDescription("(float, string)")
            .AddRecord(new CSVRecordWriter().AddCell("0.5;half"));
        var tupleColumn = CSVConverter.ConvertColumn<(float, string)>(tuples.GetEncodeTable(NewLineStyle.Environment), ',', true, "Pair");
        Log.Info("Tuple column: " + FieldConverter.ConvertToString(tupleColumn));

        var examples = CSVGenerator.Class2CSVTable<ExampleTestData>();
        if (examples != null)
        {
            // Cells carry no names, so their order must follow the table's columns; both records
            // supply eight.
            examples.AddRecord(new CSVRecordWriter(new[] { "1", "255;0;0", "3", "four", "five, with a comma", "1;2;3|4;5;6", "#00FF00;green", "#0000FF;blue|#FFFFFF;white" }, ','));
            // Tries a quoted cell, a line break and empty cells. The break survives because
            // Convert supports multiline cells by default.
            examples.AddRecord(new CSVRecordWriter(new[] { "2", "ff8800", "4", "\"quoted\"", "line\nbreak", "", "", "" }, ','));
            foreach (var item in CSVConverter.Convert<ExampleTestData>(examples.GetEncodeTable(NewLineStyle.Environment)))
                Log.Info("Example: " + item);
        }

        var people = new CSVTableWriter()
            .AddHeader("Name").AddHeader("Age").AddDescription("string").AddDescription("int")
            .AddRecord(new CSVRecordWriter().AddCell("Ann").AddCell("31"))
            .AddRecord(new CSVRecordWriter().AddCell("Bo").AddCell("27"));
        string text = people.GetEncodeTable(NewLineStyle.Environment);
        Log.Info("Names: " + FieldConverter.ConvertToString(CSVConverter.ConvertColumn<string>(text, ',', true, "Name")));
        // Indexes count from 0, so 1 is "Age"; the line above picks its column by name from the
        // same text.
        Log.Info("Ages: " + FieldConverter.ConvertToString(CSVConverter.ConvertColumn<int>(text, ',', true, 1)));
    }
}
