using System.Buffers;
using System.Text.Json;
using System.Data;
using System.Data.Common;

namespace Trazo.AdServer.Storage;

/// <summary>Chooses the campaigns that suit a request and writes them in the client's wire format.</summary>
internal sealed class CampaignStore : IDisposable
{
    private const string AppExistsSql = "SELECT 1 FROM apps WHERE id = @app";

    // A campaign suits when each of its target lists is empty or holds the asked value. Categories
    // only narrow when the app names some. A campaign never promotes the asking app to itself, and
    // resources of another platform are left out (a campaign left with none is not sent, as the
    // client cannot read a campaign without resources).
    private static string CampaignsSql(DatabaseEngine engine) => $"""
        WITH suitable AS (
            SELECT c.id, c.id_app, c.prioridad
            FROM campaigns c
            WHERE c.activa = 1
              AND c.id_app <> @app
              AND (NOT EXISTS (SELECT 1 FROM campaign_countries t WHERE t.campaign_id = c.id)
                   OR EXISTS (SELECT 1 FROM campaign_countries t WHERE t.campaign_id = c.id AND t.country = @pais))
              AND (NOT EXISTS (SELECT 1 FROM campaign_languages t WHERE t.campaign_id = c.id)
                   OR EXISTS (SELECT 1 FROM campaign_languages t WHERE t.campaign_id = c.id AND t.language = @idioma))
              AND (@ncategorias = 0
                   OR NOT EXISTS (SELECT 1 FROM campaign_categories t WHERE t.campaign_id = c.id)
                   OR EXISTS (SELECT 1 FROM campaign_categories t
                              WHERE t.campaign_id = c.id AND {engine.InJsonStrings("t.category", "@categorias")}))
        )
        SELECT s.id, s.id_app, r.id, r.url, r.tipo, r.plataforma
        FROM suitable s
        JOIN resources r ON r.campaign_id = s.id
        WHERE @plataforma IS NULL OR r.plataforma = '' OR lower(r.plataforma) = lower(@plataforma)
        ORDER BY s.prioridad DESC, s.id, r.position
        """;

    private readonly StatementPool<Statements> statements;

    public CampaignStore(AdDatabase database)
    {
        statements = new StatementPool<Statements>(() => new Statements(database), Environment.ProcessorCount * 2);
    }

    /// <summary>The answer body, a JSON array of campaigns; null for an unknown app.</summary>
    /// <param name="siteBase">The site's base address ending in "/", put before relative creative urls.</param>
    public byte[]? ReadAnswer(CampaignQuery query, string siteBase) => Build(query, siteBase).Answer;

    /// <summary>
    /// The answer with the count of writes to the answers' tables (<see cref="Schema.ConfigChangesSql"/>)
    /// that the file showed when it was read: both come from one read of the file.
    /// </summary>
    public (byte[]? Answer, long Changes) Build(CampaignQuery query, string siteBase) =>
        Use(prepared =>
        {
            using var transaction = prepared.Begin();
            var changes = DbCommands.Long(prepared.Changes.ExecuteScalar());
            var answer = Read(prepared, query, siteBase);
            transaction.Commit();
            return (answer, changes);
        });

    /// <summary>The count of writes to the answers' tables so far.</summary>
    public long Changes() =>
        Use(prepared =>
        {
            using var transaction = prepared.Begin();
            return DbCommands.Long(prepared.Changes.ExecuteScalar());
        });

    public void Dispose() => statements.Dispose();

    private T Use<T>(Func<Statements, T> read)
    {
        var prepared = statements.Rent();
        T result;
        try
        {
            result = read(prepared);
        }
        catch
        {
            prepared.Dispose();
            throw;
        }

        statements.Return(prepared);
        return result;
    }

    private static byte[]? Read(Statements prepared, CampaignQuery query, string siteBase)
    {
        prepared.AppExists.Parameters["@app"].Value = (long)query.AppId;
        if (prepared.AppExists.ExecuteScalar() is null)
        {
            return null;
        }

        var categories = query.Categorias.Select(c => prepared.Engine.Text(Targeting.Category(c))).Distinct().ToArray();
        var command = prepared.Campaigns;
        command.Parameters["@app"].Value = (long)query.AppId;
        command.Parameters["@pais"].Value = prepared.Engine.Text(Targeting.Country(query.Pais));
        command.Parameters["@idioma"].Value = prepared.Engine.Text(Targeting.Language(query.Idioma));
        command.Parameters["@ncategorias"].Value = (long)categories.Length;
        command.Parameters["@categorias"].Value = JsonSerializer.Serialize(categories);
        command.Parameters["@plataforma"].Value = (object?)prepared.Engine.Text(query.Plataforma) ?? DBNull.Value;

        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var json = new Utf8JsonWriter(buffer))
        using (var reader = command.ExecuteReader())
        {
            json.WriteStartArray();
            string? current = null;
            while (reader.Read())
            {
                var campaignId = reader.GetString(0);
                if (campaignId != current)
                {
                    if (current is not null)
                    {
                        EndCampaign(json);
                    }

                    current = campaignId;
                    json.WriteStartObject();
                    json.WriteString("_id", campaignId);
                    json.WriteNumber("id_app", reader.GetInt32(1));
                    json.WriteStartArray("recursos");
                }

                json.WriteStartObject();
                json.WriteString("id", reader.GetString(2));
                json.WriteString("url", Absolute(reader.GetString(3), siteBase));
                json.WriteString("tipo", reader.GetString(4));
                json.WriteString("plataforma", reader.GetString(5));
                json.WriteEndObject();
            }

            if (current is not null)
            {
                EndCampaign(json);
            }

            json.WriteEndArray();
        }

        return buffer.WrittenSpan.ToArray();
    }

    // The client loads addresses that begin with "http" and takes anything else for a page packaged
    // with the app, so pages of this site go out with the site's address in front.
    private static string Absolute(string url, string siteBase) =>
        url.StartsWith("http", StringComparison.Ordinal) ? url : siteBase + url;

    private static void EndCampaign(Utf8JsonWriter json)
    {
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>One connection with the statements of a campaign request prepared on it.</summary>
    private sealed class Statements : IDisposable
    {
        private readonly DbConnection connection;
        private readonly DatabaseEngine engine;

        public Statements(AdDatabase database)
        {
            engine = database.Engine;
            connection = database.Open();
            Changes = Prepare(Schema.ConfigChangesSql);
            AppExists = Prepare(AppExistsSql, ("@app", DbType.Int64));
            Campaigns = Prepare(CampaignsSql(engine),
                ("@app", DbType.Int64), ("@pais", DbType.String), ("@idioma", DbType.String),
                ("@ncategorias", DbType.Int64), ("@categorias", DbType.String), ("@plataforma", DbType.String));
        }

        public DatabaseEngine Engine => engine;

        public DbCommand Changes { get; }

        public DbCommand AppExists { get; }

        public DbCommand Campaigns { get; }

        /// <summary>A read transaction that every statement of this connection takes part in until it ends.</summary>
        public DbTransaction Begin()
        {
            var transaction = engine.BeginRead(connection);
            Changes.Transaction = AppExists.Transaction = Campaigns.Transaction = transaction;
            return transaction;
        }

        public void Dispose()
        {
            Changes.Dispose();
            AppExists.Dispose();
            Campaigns.Dispose();
            connection.Dispose();
        }

        private DbCommand Prepare(string sql, params (string Name, DbType Type)[] parameters)
        {
            var command = connection.Command(sql);
            foreach (var (name, type) in parameters)
            {
                command.Add(name, type);
            }

            engine.Prepare(command);
            return command;
        }
    }
}
