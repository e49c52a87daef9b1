/*
 * Turns seed records into rows of the configuration and campaign tables, and removes such rows
 * again so that an edited version can take their place. Write walks a whole seed and hands each
 * entry to WriteApp or WriteCampaign; the two delete methods clear the way before those are called
 * again for data already stored. The statements go through Run, on the connection and transaction
 * the caller passes in. Nothing here commits, so a delete and the rewrite after it take effect
 * together only if the caller keeps them in one transaction.
 */
using System.Data;
using System.Data.Common;

namespace Trazo.AdServer.Storage;

/// <summary>Writes a validated seed into an empty database, and the console's edited versions over the old rows.</summary>
internal static class Seeder
{
    /// <summary>
    /// A missing list counts as empty. The rows are plain inserts, so an id that is already stored
    /// breaks the primary key and the exception leaves the rollback to the caller.
    /// </summary>
    public static void Write(DbConnection connection, DbTransaction transaction, SeedData seed)
    {
        foreach (var app in seed.Apps ?? [])
        {
            WriteApp(connection, transaction, app);
        }

        foreach (var campaign in seed.Campaigns ?? [])
        {
            WriteCampaign(connection, transaction, campaign);
        }
    }

    /// <summary>
    /// The apps row goes in first because the gap, category and placement rows refer to it. To
    /// replace an app, call DeleteApp before this in the same transaction.
    /// </summary>
    public static void WriteApp(DbConnection connection, DbTransaction transaction, SeedApp app)
    {
        Run(connection, transaction,
            "INSERT INTO apps (id, nombre, tiempo_entre_inter, variables_especiales) VALUES (@id, @nombre, @gap, @vars)",
            ("@id", app.Id), ("@nombre", app.Nombre), ("@gap", app.TiempoEntreInter), ("@vars", app.VariablesEspeciales ?? ""));

        // The list index becomes the position column, which is part of the key: gaps of 30, 60 and
        // 60 are stored at positions 0, 1 and 2, so repeated values are kept.
        var gaps = app.TiemposEntreInters ?? [];
        for (var i = 0; i < gaps.Count; i++)
        {
            Run(connection, transaction,
                "INSERT INTO app_gaps (app_id, position, seconds) VALUES (@app, @pos, @seconds)",
                ("@app", app.Id), ("@pos", i), ("@seconds", gaps[i]));
        }

        var categories = app.Categories ?? [];
        for (var i = 0; i < categories.Count; i++)
        {
            // Stored in the form Targeting gives, as the campaign categories are, so the two
            // compare equal whatever case the seed used.
            Run(connection, transaction,
                "INSERT INTO app_categories (app_id, position, category) VALUES (@app, @pos, @category)",
                ("@app", app.Id), ("@pos", i), ("@category", Targeting.Category(categories[i])));
        }

        var placements = app.Ubicaciones ?? [];
        for (var p = 0; p < placements.Count; p++)
        {
            var placement = placements[p];
            Run(connection, transaction,
                """
                INSERT INTO placements (app_id, position, id_ubicacion, nombre_ubicacion, resolucion_ubicacion, descripcion, ignorar_tiempos)
                VALUES (@app, @pos, @id, @kind, @res, @desc, @ignore)
                """,
                ("@app", app.Id), ("@pos", p), ("@id", placement.IdUbicacion), ("@kind", placement.NombreUbicacion),
                ("@res", placement.ResolucionUbicacion), ("@desc", placement.Descripcion ?? ""),
                ("@ignore", placement.IgnorarTiempos ? 1 : 0));

            // Networks hang on the placement's position, not on its id_ubicacion, so the placement
            // row must exist first and p must be the same number in both inserts. OrdenRedes has
            // no fallback and must not be null.
            for (var n = 0; n < placement.OrdenRedes.Count; n++)
            {
                Run(connection, transaction,
                    "INSERT INTO placement_networks (app_id, placement_position, position, network) VALUES (@app, @placement, @pos, @network)",
                    ("@app", app.Id), ("@placement", p), ("@pos", n), ("@network", placement.OrdenRedes[n]));
            }
        }
    }

    /// <summary>
    /// Writes the campaign row before the targets and resources that refer to it. A campaign
    /// without targets of a kind simply gets no rows in that table.
    /// </summary>
    public static void WriteCampaign(DbConnection connection, DbTransaction transaction, SeedCampaign campaign)
    {
        Run(connection, transaction,
            "INSERT INTO campaigns (id, id_app, nombre, prioridad, activa) VALUES (@id, @app, @nombre, @prio, @activa)",
            ("@id", campaign.Id), ("@app", campaign.IdApp), ("@nombre", campaign.Nombre ?? ""),
            ("@prio", campaign.Prioridad), ("@activa", campaign.Activa ? 1 : 0));

        // Distinct has to come after the normalising: "es" and " ES " both become "ES", and a
        // second row with the same campaign and country would break the primary key. Languages and
        // categories below follow the same rule.
        foreach (var country in (campaign.Paises ?? []).Select(Targeting.Country).Distinct())
        {
            Run(connection, transaction, "INSERT INTO campaign_countries (campaign_id, country) VALUES (@id, @v)",
                ("@id", campaign.Id), ("@v", country));
        }

        foreach (var language in (campaign.Idiomas ?? []).Select(Targeting.Language).Distinct())
        {
            Run(connection, transaction, "INSERT INTO campaign_languages (campaign_id, language) VALUES (@id, @v)",
                ("@id", campaign.Id), ("@v", language));
        }

        foreach (var category in (campaign.Categorias ?? []).Select(Targeting.Category).Distinct())
        {
            Run(connection, transaction, "INSERT INTO campaign_categories (campaign_id, category) VALUES (@id, @v)",
                ("@id", campaign.Id), ("@v", category));
        }

        // Resources are keyed by position, so their order in the list is kept. Recursos must not
        // be null, unlike the target lists.
        for (var i = 0; i < campaign.Recursos.Count; i++)
        {
            var resource = campaign.Recursos[i];
            Run(connection, transaction,
                "INSERT INTO resources (campaign_id, position, id, tipo, url, plataforma) VALUES (@c, @pos, @id, @tipo, @url, @plat)",
                ("@c", campaign.Id), ("@pos", i), ("@id", resource.Id), ("@tipo", resource.Tipo),
                ("@url", resource.Url), ("@plat", resource.Plataforma ?? ""));
        }
    }

    /// <summary>Removes an app with its configuration rows, before it is written again.</summary>
    public static void DeleteApp(DbConnection connection, DbTransaction transaction, int appId)
    {
        // Children before parents: placement_networks refers to placements, and the other tables
        // to apps, so the reverse order would break the foreign keys where they are enforced.
        // Campaigns hold id_app without a foreign key and stay untouched.
        foreach (var table in new[] { "placement_networks", "placements", "app_categories", "app_gaps", "apps" })
        {
            Run(connection, transaction, $"DELETE FROM {table} WHERE {(table == "apps" ? "id" : "app_id")} = @app", ("@app", appId));
        }
    }

    /// <summary>Removes every campaign with its targets and resources, before the whole list is written again.</summary>
    public static void DeleteCampaigns(DbConnection connection, DbTransaction transaction)
    {
        // The campaigns table comes last because the four before it refer to it.
        foreach (var table in new[] { "resources", "campaign_countries", "campaign_languages", "campaign_categories", "campaigns" })
        {
            Run(connection, transaction, $"DELETE FROM {table}");
        }
    }

    /// <summary>
    /// Runs one statement and drops its row count, so deleting an app that has no rows passes
    /// silently. Values must not be null: callers turn optional texts into "" to suit the NOT NULL
    /// columns, and flags into 1 or 0.
    /// </summary>
    private static void Run(DbConnection connection, DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        // Ties the statement to the caller's transaction, so its rows stand or fall with the rest.
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Add(name, value);
        }

        command.ExecuteNonQuery();
    }
}
