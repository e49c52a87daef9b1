using System.Data;
using System.Data.Common;

namespace Trazo.AdServer.Storage;

/// <summary>The few calls the server makes on any engine's connections and commands.</summary>
internal static class DbCommands
{
    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>Adds a parameter holding <paramref name="value"/> (null: SQL null).</summary>
    public static DbParameter Add(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        if (value is null or DBNull)
        {
            // A null of no type leaves PostgreSQL unable to read "@x IS NULL"; the server's nulls stand for text.
            parameter.DbType = DbType.String;
        }

        command.Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>Adds a parameter of a fixed type, set before each run.</summary>
    public static DbParameter Add(this DbCommand command, string name, DbType type)
    {
        var parameter = command.Add(name, null);
        parameter.DbType = type;
        return parameter;
    }

    public static int Execute(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string Name, object? Value)[] values)
    {
        using var command = connection.Command(sql, transaction);
        foreach (var (name, value) in values)
        {
            command.Add(name, value);
        }

        return command.ExecuteNonQuery();
    }

    public static object? Scalar(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string Name, object? Value)[] values)
    {
        using var command = connection.Command(sql, transaction);
        foreach (var (name, value) in values)
        {
            command.Add(name, value);
        }

        var result = command.ExecuteScalar();
        return result is DBNull ? null : result;
    }

    /// <summary>The first column of every row <paramref name="command"/> reads, in the order read.</summary>
    public static List<T> Column<T>(this DbCommand command)
    {
        var values = new List<T>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            values.Add(reader.GetFieldValue<T>(0));
        }

        return values;
    }

    /// <summary>The first column of every row <paramref name="sql"/> reads, inside the connection's open transaction if it has one.</summary>
    public static List<T> Column<T>(this DbConnection connection, string sql)
    {
        // CreateCommand, not Command: SQLite joins a new command to the pending transaction only while none is set.
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.Column<T>();
    }

    /// <summary>The whole number a count or an id comes back as, whichever integer type the engine gives it.</summary>
    public static long Long(object? value) => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
}
