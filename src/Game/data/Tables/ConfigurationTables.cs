using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace OrvFramework.Runtime;

/// <summary>
/// The authoring path of the game tables: one tab-separated text file per table ("RankingListData.tsv"), read into a
/// <see cref="ConfigurationData"/> and written as the binary resource "configurationData".
/// </summary>
/// <remarks>
/// File format: UTF-8; lines starting with '#' and blank lines are ignored; the first line names the row type's
/// fields (any order, each once); every further line is one row with one cell per field, separated by tabs.
/// Numbers use '.' and may group digits with '_' (10_000_000). Enums are written by member name. A list cell holds
/// its items separated by '|'; an item of a value record (TaskEvent, ChatTiggerInfo) holds its fields, in declaration
/// order, separated by ':' (trailing empty fields may be left out). In text, \t \n \| \: and \\ stand for a tab,
/// a line break, '|', ':' and '\'.
/// </remarks>
public static class ConfigurationTables
{
    public const string Extension = ".tsv";

    /// <summary>The table fields of <see cref="ConfigurationData"/>, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> Tables { get; } = typeof(ConfigurationData)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
        .ToArray();

    public static Type RowType(FieldInfo table) => table.FieldType.GetGenericArguments()[0];

    public static string FileName(FieldInfo table) => RowType(table).Name + Extension;

    /// <summary>Reads all 23 tables from <paramref name="directory"/>; a missing file or a bad cell is a <see cref="FormatException"/>.</summary>
    public static ConfigurationData Load(string directory)
    {
        var data = new ConfigurationData();
        foreach (var table in Tables)
        {
            string path = Path.Combine(directory, FileName(table));
            if (!File.Exists(path))
            {
                throw new FormatException($"{FileName(table)}: the table file is missing.");
            }

            table.SetValue(data, ReadTable(RowType(table), FileName(table), File.ReadAllText(path, Encoding.UTF8)));
        }

        return data;
    }

    /// <summary>The binary resource for the tables.</summary>
    public static byte[] Serialize(ConfigurationData data) =>
        SerializationFactory.ObjectSerialze(data, SerializationFactory.ProduceConfigurationDataSurrogateSelector());

    /// <summary>Reads one table's text into a list of its rows.</summary>
    public static IList ReadTable(Type rowType, string fileName, string text)
    {
        var rows = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(rowType))!;
        var fields = rowType.GetFields(BindingFlags.Public | BindingFlags.Instance);
        FieldInfo[]? columns = null;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string where = $"{fileName}:{n + 1}";
            var cells = line.Split('\t');
            if (columns == null)
            {
                columns = Header(cells, fields, where);
                continue;
            }

            if (cells.Length != columns.Length)
            {
                throw new FormatException($"{where}: {cells.Length} cells, the header names {columns.Length}.");
            }

            object row = Activator.CreateInstance(rowType)!;
            for (int i = 0; i < cells.Length; i++)
            {
                try
                {
                    columns[i].SetValue(row, Parse(columns[i].FieldType, cells[i]));
                }
                catch (FormatException e)
                {
                    throw new FormatException($"{where}, {columns[i].Name}: {e.Message}", e);
                }
            }

            rows.Add(row);
        }

        if (columns == null)
        {
            throw new FormatException($"{fileName}: the header line is missing.");
        }

        return rows;
    }

    private static FieldInfo[] Header(string[] names, FieldInfo[] fields, string where)
    {
        var columns = new FieldInfo[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            columns[i] = fields.FirstOrDefault(f => f.Name == names[i])
                ?? throw new FormatException($"{where}: unknown field \"{names[i]}\".");
            if (Array.IndexOf(columns, columns[i], 0, i) >= 0)
            {
                throw new FormatException($"{where}: field \"{names[i]}\" is named twice.");
            }
        }

        var missing = fields.Where(f => Array.IndexOf(columns, f) < 0).Select(f => f.Name).ToArray();
        if (missing.Length > 0)
        {
            throw new FormatException($"{where}: the header lacks {string.Join(", ", missing)}.");
        }

        return columns;
    }

    private static object Parse(Type type, string cell)
    {
        if (type == typeof(string))
        {
            return Unescape(cell);
        }

        if (type.IsEnum)
        {
            return Enum.GetNames(type).Contains(cell)
                ? Enum.Parse(type, cell)
                : throw new FormatException($"\"{cell}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))}).");
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var itemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            if (cell.Length > 0)
            {
                foreach (string item in SplitUnescaped(cell, '|'))
                {
                    list.Add(itemType.IsValueType && !itemType.IsPrimitive && !itemType.IsEnum ? ParseRecord(itemType, item) : Parse(itemType, item));
                }
            }

            return list;
        }

        if (type == typeof(bool))
        {
            return cell switch
            {
                "true" => true,
                "false" => false,
                _ => throw new FormatException($"\"{cell}\" is not true or false."),
            };
        }

        string number = cell.Replace("_", string.Empty, StringComparison.Ordinal);
        try
        {
            return Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
        {
            throw new FormatException($"\"{cell}\" is not a {type.Name}.");
        }
    }

    private static object ParseRecord(Type type, string item)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        var parts = SplitUnescaped(item, ':');
        if (parts.Count > fields.Length)
        {
            throw new FormatException($"\"{item}\" has {parts.Count} parts, a {type.Name} has {fields.Length}.");
        }

        object record = Activator.CreateInstance(type)!;
        for (int i = 0; i < fields.Length; i++)
        {
            string part = i < parts.Count ? parts[i] : string.Empty;
            if (i >= parts.Count && fields[i].FieldType != typeof(string))
            {
                throw new FormatException($"\"{item}\" lacks {fields[i].Name}.");
            }

            fields[i].SetValue(record, Parse(fields[i].FieldType, part));
        }

        return record;
    }

    /// <summary>Splits at unescaped separators, keeping the escapes for the parts' own parsing.</summary>
    private static List<string> SplitUnescaped(string text, char separator)
    {
        var parts = new List<string>();
        var current = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                current.Append(c).Append(text[++i]);
            }
            else if (c == separator)
            {
                parts.Add(current.ToString().Trim());
                current.Clear();
            }
            else
            {
                current.Append(c);
            }
        }

        parts.Add(current.ToString().Trim());
        return parts;
    }

    private static string Unescape(string text)
    {
        if (!text.Contains('\\'))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                result.Append(c);
                continue;
            }

            if (++i == text.Length)
            {
                throw new FormatException($"\"{text}\" ends with a lone '\\'.");
            }

            result.Append(text[i] switch
            {
                't' => '\t',
                'n' => '\n',
                '\\' or '|' or ':' => text[i],
                var other => throw new FormatException($"Unknown escape \\{other} in \"{text}\"."),
            });
        }

        return result.ToString();
    }
}
