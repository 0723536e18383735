using System.Text;

namespace Varnoce;

/// <summary>
/// Splits the text table into a grid of cells. A field is empty, quoted (a doubled quote stands
/// for one quote) or bare; "&&&" reads as a comma and "*&&*" as a line break.
/// </summary>
public static class CSVReader
{
    /// <summary>
    /// Grid indexed [column, row]. Lines are split at line feeds; a carriage return before the
    /// line feed is part of the line end, so CRLF and LF files give the same columns. Lines
    /// without any field (blank lines, the final line break) are left out rather than making
    /// rows without a key.
    /// </summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        if (csvText.Length > 0 && csvText[0] == '\uFEFF') csvText = csvText[1..];
        var rows = new List<List<string>>();
        foreach (var raw in csvText.Split('\n'))
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            var fields = SplitCsvLine(line);
            if (fields.Count == 0 || fields.TrueForAll(f => f.Length == 0)) continue;
            rows.Add(fields);
        }
        int width = 0;
        foreach (var r in rows) width = Math.Max(width, r.Count);
        var grid = new string?[width, rows.Count];
        for (int y = 0; y < rows.Count; y++)
            for (int x = 0; x < rows[y].Count; x++)
                grid[x, y] = rows[y][x];
        return grid;
    }

    /// <summary>The fields of one line, left to right; a comma at the very end adds no field.</summary>
    public static List<string> SplitCsvLine(string line)
    {
        var fields = new List<string>();
        int pos = 0;
        while (pos < line.Length)
        {
            string raw;
            char c = line[pos];
            if (c == ',' || c == '\r' || c == '\n')
            {
                raw = "";
            }
            else if (c == '"' && TryReadQuoted(line, pos, out var content, out int end))
            {
                raw = content;
                pos = end;
            }
            else
            {
                int start = pos;
                while (pos < line.Length && line[pos] != ',' && line[pos] != '\r' && line[pos] != '\n') pos++;
                raw = line[start..pos];
            }
            if (pos < line.Length && line[pos] == ',') pos++;
            else if (pos < line.Length && raw.Length == 0) pos++; // a lone carriage return
            fields.Add(Unescape(raw));
        }
        return fields;
    }

    // A doubled quote inside a quoted field is one character; an unclosed quote makes a bare field.
    private static bool TryReadQuoted(string line, int open, out string content, out int end)
    {
        var sb = new StringBuilder();
        int i = open + 1;
        while (i < line.Length)
        {
            if (line[i] == '"')
            {
                if (i + 1 < line.Length && line[i + 1] == '"') { sb.Append("\"\""); i += 2; continue; }
                content = sb.ToString();
                end = i + 1;
                return true;
            }
            sb.Append(line[i]);
            i++;
        }
        content = "";
        end = open;
        return false;
    }

    private static string Unescape(string raw) => raw.Replace("&&&", ",").Replace("*&&*", "\n").Replace("\"\"", "\"");
}
