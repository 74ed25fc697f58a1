/*
 * Does the character-level work of CSV in both directions. Reading takes two passes: GetCSVRowList
 * cuts the text into rows with their quotes left in, then GetCSVDecodeRow cuts one row into cells
 * and removes the quotes. GetCSVEncodeRow goes the other way and quotes only cells that those
 * passes would otherwise misread. The three share one set of quote rules, so a change to one must
 * be carried to the others. The methods keep no state between calls.
 */
namespace Game.Data.Csv;

/// <summary>Splits CSV text into rows and rows into cells, and writes cells back with quotes where needed.</summary>
public static class CSVDataHelper
{
    public const char DoubleQuoteCharacter = '"';
    public const char CommaCharacter = ',';
    /// <summary>
    /// Neither text is the start of the other, so their order does not affect StringSplit. A lone
    /// "\r" is not a row break.
    /// </summary>
    public static readonly string[] NewLineSeparators = { "\n", "\r\n" };
    public static readonly int NewLineSeparatorsLength = NewLineSeparators.Length;
    public static readonly string[] EmptyStringArray = Array.Empty<string>();

    public static string[] GetCSVRowArray(string? text, char separator, bool supportCellMultiline)
    {
        if (string.IsNullOrEmpty(text)) return EmptyStringArray;
        return GetCSVRowList(text, separator, supportCellMultiline).ToArray();
    }

    /// <summary>
    /// Without multiline support the text is cut at each line break, even inside quotes. Both ways
    /// leave out empty lines.
    /// </summary>
    public static List<string> GetCSVRowList(string? text, char separator, bool supportCellMultiline)
    {
        if (string.IsNullOrEmpty(text)) return new List<string>();
        if (!supportCellMultiline) return StringSplit(text, NewLineSeparators, true);

        var rows = new List<string>();
        var row = new StringBuilder();
        // quoted means the cell began with a quote. closingSeen flips at each later quote, so a
        // doubled quote cancels itself: in "a""b" it goes true, false, then true at the end, and
        // only then may a separator or line break end the cell.
        bool atCellStart = true, quoted = false, closingSeen = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == DoubleQuoteCharacter)
            {
                row.Append(c);
                // Only a quote at the start of a cell opens quoting; in a"b it is plain text and
                // changes nothing.
                if (atCellStart) quoted = true;
                else if (quoted) closingSeen = !closingSeen;
                atCellStart = false;
            }
            else if (c == separator)
            {
                row.Append(c);
                // A separator inside open quotes is cell text, so the cell and its quoting go on.
                if (!quoted || closingSeen)
                {
                    atCellStart = true;
                    quoted = false;
                }
                closingSeen = false;
            }
            else if (quoted && !closingSeen)
            {
                // Line breaks land here too while quotes are open, which keeps a multiline cell in
                // one row.
                row.Append(c);
                atCellStart = false;
            }
            else if (c == '\n' || (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n'))
            {
                // A row of separators alone has length and is kept; only truly empty lines are
                // dropped.
                if (row.Length > 0) rows.Add(row.ToString());
                row.Clear();
                // Steps over the "\n" of a "\r\n" pair, which would otherwise be seen as a second
                // break.
                if (c == '\r') i++;
                atCellStart = true;
                quoted = false;
                closingSeen = false;
            }
            else
            {
                row.Append(c);
                atCellStart = false;
            }
        }
        // Adds the last row when the text has no final line break. A quote that is never closed
        // also ends here, with the rest of the text in one row.
        if (row.Length > 0) rows.Add(row.ToString());
        return rows;
    }

    /// <summary>
    /// Gives at least one cell: a null or empty row yields a single empty one. expectedCellCount
    /// only sizes the list and does not pad or cut the result.
    /// </summary>
    public static string[] GetCSVDecodeRow(string? row, char separator, int expectedCellCount = 0)
    {
        var cells = new List<string>(Math.Max(expectedCellCount, 1));
        var cell = new StringBuilder();
        bool atCellStart = true, quoted = false, pendingQuote = false;
        foreach (char c in row ?? "")
        {
            if (c == DoubleQuoteCharacter)
            {
                if (atCellStart) quoted = true;
                else if (quoted)
                {
                    // The first quote of a pair only sets pendingQuote and the second is written,
                    // so "a""b" decodes to a"b. A quote left pending is the closing one and is
                    // dropped.
                    if (pendingQuote) cell.Append(c);
                    pendingQuote = !pendingQuote;
                }
                else cell.Append(c);
                atCellStart = false;
            }
            else if (c == separator && (!quoted || pendingQuote))
            {
                cells.Add(cell.ToString());
                cell.Clear();
                atCellStart = true;
                quoted = false;
                pendingQuote = false;
            }
            else
            {
                cell.Append(c);
                if (c == separator) pendingQuote = false;
                atCellStart = false;
            }
        }
        // Runs even for an empty cell, so "a," gives two cells, "a" and an empty one.
        cells.Add(cell.ToString());
        return cells.ToArray();
    }

    /// <summary>
    /// Null cells are written as empty. The row gets no line break at its end; the caller joins
    /// rows.
    /// </summary>
    public static string GetCSVEncodeRow(IReadOnlyList<string?>? cells, char separator)
    {
        if (cells == null || cells.Count == 0) return "";
        var row = new StringBuilder();
        for (int i = 0; i < cells.Count; i++)
        {
            if (i > 0) row.Append(separator);
            AppendEncodedCell(row, cells[i] ?? "", separator);
        }
        return row.ToString();
    }

    private static void AppendEncodedCell(StringBuilder row, string cell, char separator)
    {
        if (!NeedsQuotes(cell, separator))
        {
            row.Append(cell);
            return;
        }
        // Wraps the cell and doubles each quote in it, the form GetCSVDecodeRow undoes: "x" with
        // its quotes becomes """x""".
        row.Append(DoubleQuoteCharacter);
        foreach (char c in cell)
        {
            if (c == DoubleQuoteCharacter) row.Append(DoubleQuoteCharacter);
            row.Append(c);
        }
        row.Append(DoubleQuoteCharacter);
    }

    private static bool NeedsQuotes(string cell, char separator)
    {
        // Only a leading quote matters, because the readers take a later one in an unquoted cell
        // as plain text; a"b is written as it stands.
        if (cell.Length > 0 && cell[0] == DoubleQuoteCharacter) return true;
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c == separator || c == '\n') return true;
            if (c == '\r' && i + 1 < cell.Length && cell[i + 1] == '\n') return true;
        }
        return false;
    }

    /// <summary>
    /// Splits at whichever separator matches first at each position, in the order given. Empty text or no
    /// separators give the text itself.
    /// </summary>
    public static List<string> StringSplit(string? text, IReadOnlyList<string>? separators, bool removeEmpty)
    {
        // This exit ignores removeEmpty, so empty text gives one empty part. GetCSVRowList handles
        // empty text itself before calling.
        if (string.IsNullOrEmpty(text) || separators == null || separators.Count == 0)
            return new List<string> { text ?? "" };

        var parts = new List<string>();
        int start = 0, i = 0;
        while (i < text.Length)
        {
            string? match = null;
            foreach (var s in separators)
            {
                // An empty separator would match everywhere without moving i forward and the loop
                // would not end, so it is passed over.
                if (!string.IsNullOrEmpty(s) && string.CompareOrdinal(text, i, s, 0, s.Length) == 0)
                {
                    match = s;
                    break;
                }
            }
            if (match == null)
            {
                i++;
                continue;
            }
            AddPart(parts, text.Substring(start, i - start), removeEmpty);
            i += match.Length;
            start = i;
        }
        // The text after the last separator. "a\r\nb" gives "a" at index 1, then "b" from index 3;
        // after a final separator this part is empty.
        AddPart(parts, text.Substring(start), removeEmpty);
        return parts;
    }

    private static void AddPart(List<string> parts, string part, bool removeEmpty)
    {
        if (removeEmpty && part.Length == 0) return;
        parts.Add(part);
    }

    /// <summary>
    /// A null builder is accepted and nothing happens. A failure is rethrown as CSVException with
    /// the cause inside.
    /// </summary>
    public static void Clear(StringBuilder? builder)
    {
        try
        {
            builder?.Clear();
        }
        catch (Exception e)
        {
            throw new CSVException(e.Message, e);
        }
    }

    /// <summary>
    /// Only a bad index becomes CSVException; other exceptions pass through unchanged.
    /// </summary>
    internal static void RemoveAt<T>(List<T> list, int index)
    {
        try
        {
            list.RemoveAt(index);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new CSVException("Index was out of range!", e);
        }
    }
}
