/*
 * Builds commands whose values go in as parameters instead of SQL text, with Command passing each
 * name and value to Add, and reads scalar results as whole numbers.
 */
using System.Data.Common;
using System.Globalization;

namespace Barricade.Leaderboard.Data;

/// <summary>Small helpers for parameterised commands that read the same on both databases.</summary>
internal static class Sql
{
    public static void Add(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        // ADO.NET expresses SQL NULL as DBNull, so a null argument is translated here.
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    public static DbCommand Command(DbConnection db, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
            Add(cmd, name, value);
        return cmd;
    }

    public static long Long(object? value) => value is null or DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
}
