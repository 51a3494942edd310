using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tuvix.Engine.Storage;

/// <summary>
/// What a table of the settings file looks like (<c>PRAGMA table_info</c>), and the one SELECT that
/// reads key, kind and value rows from any table that has a key and a value column.
/// </summary>
internal sealed class KvTableShape
{
    public sealed record Column(string Name, string Type, bool NotNull, int PrimaryKey);

    public string Name { get; }
    /// <summary>"table", "view", ... or null when nothing has the name.</summary>
    public string? Type { get; }
    public IReadOnlyList<Column> Columns { get; }

    private KvTableShape(string name, string? type, IReadOnlyList<Column> columns)
    {
        Name = name;
        Type = type;
        Columns = columns;
    }

    public bool Exists => Type != null;

    public static KvTableShape Of(SqliteConnection connection, string name)
    {
        string? type;
        using (var kind = connection.CreateCommand())
        {
            kind.CommandText = "SELECT type FROM sqlite_master WHERE name = $n COLLATE NOCASE;";
            kind.Parameters.AddWithValue("$n", name);
            type = kind.ExecuteScalar() as string;
        }
        var columns = new List<Column>();
        if (type != null)
        {
            using var info = connection.CreateCommand();
            info.CommandText = $"PRAGMA table_info({Quote(name)});";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(new Column(reader.GetString(1), reader.IsDBNull(2) ? "" : reader.GetString(2),
                    reader.GetInt64(3) != 0, (int)reader.GetInt64(5)));
            }
        }
        return new KvTableShape(name, type, columns);
    }

    private Column? Find(string column) =>
        Columns.FirstOrDefault(c => string.Equals(c.Name, column, StringComparison.OrdinalIgnoreCase));

    /// <summary>Exactly the store's table: key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL.</summary>
    public bool IsStoreTable =>
        Type == "table" && Columns.Count == 3
        && Find("key") is { NotNull: true, PrimaryKey: 1 } key && IsType(key, "TEXT")
        && Find("kind") is { NotNull: true, PrimaryKey: 0 } kind && IsType(kind, "INTEGER")
        && Find("value") is { NotNull: true, PrimaryKey: 0 } value && IsType(value, "TEXT");

    /// <summary>Rows can be read from it: a table or view with a key and a value column.</summary>
    public bool IsReadable => Type is "table" or "view" && Find("key") != null && Find("value") != null;

    /// <summary>Whether the columns are exactly these (any order, any case).</summary>
    public bool HasColumns(params string[] names) =>
        Columns.Count == names.Length && names.All(n => Find(n) != null);

    private static bool IsType(Column c, string type) => string.Equals(c.Type, type, StringComparison.OrdinalIgnoreCase);

    public string Describe()
    {
        if (Type == null) return "missing";
        var columns = string.Join(", ", Columns.Select(c =>
            c.Name + (c.Type.Length > 0 ? " " + c.Type : "") + (c.PrimaryKey > 0 ? " PRIMARY KEY" : "") + (c.NotNull ? " NOT NULL" : "")));
        return string.Create(CultureInfo.InvariantCulture, $"a {Type} ({columns})");
    }

    /// <summary>
    /// Key, kind and value of every row with a key and a value. Without a usable kind (no column, not
    /// an integer) the kind follows the value's own type: an integer in range is an Int, a real a Float,
    /// anything else text.
    /// </summary>
    public string SelectRows()
    {
        var key = Quote(Find("key")!.Name);
        var value = Quote(Find("value")!.Name);
        var guessed = $"(CASE typeof({value}) WHEN 'integer' THEN (CASE WHEN {value} BETWEEN -2147483648 AND 2147483647 THEN {(int)KeyValueKind.Int} ELSE {(int)KeyValueKind.String} END) " +
                      $"WHEN 'real' THEN {(int)KeyValueKind.Float} ELSE {(int)KeyValueKind.String} END)";
        var kind = Find("kind") is { } k ? $"(CASE WHEN typeof({Quote(k.Name)}) = 'integer' THEN {Quote(k.Name)} ELSE {guessed} END)" : guessed;
        return $"SELECT CAST({key} AS TEXT), {kind}, CAST({value} AS TEXT) FROM {Quote(Name)} WHERE {key} IS NOT NULL AND {value} IS NOT NULL";
    }

    public static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
