/*
 * Holds the SQLite statements that build the store's tables, indexes and triggers as numbered
 * steps, and keeps the last applied number in the database. SchemaMigrator.Apply reads that number
 * once, runs each higher step in its own transaction and calls Write before the commit. Steps 3 to
 * 5 lack IF NOT EXISTS and replace one another's triggers, so each must run once and in order.
 * After step 5, a progress record going from 3 attempts to 5 with its day and mean unchanged adds
 * 2 to its progress_daily row; otherwise 3 leave the old row and 5 join the new.
 */
using System.Data.Common;
using System.Globalization;

namespace Quillmoor.HubServer.Store.Schema;

/// <summary>The schema steps in SQLite's dialect; the version is the file's <c>user_version</c>.</summary>
internal sealed class SqliteSchema : ISchemaVersion
{
    /// <summary>Every step in order. Append new steps; never edit one that has shipped.</summary>
    public static readonly IReadOnlyList<SchemaStep> Steps = SchemaMigrator.Checked(
    [
        // IF NOT EXISTS: files made before versioned steps already hold these tables at version 1.
        new(1, "players, progress, sessions, session records, payments, performance and settings", """
            CREATE TABLE IF NOT EXISTS players (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                game_id INTEGER NOT NULL,
                device_id TEXT NOT NULL,
                platform INTEGER NOT NULL,
                environment INTEGER NOT NULL,
                user_age INTEGER NOT NULL,
                lang TEXT NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                client_version REAL NOT NULL,
                advertiser_id TEXT,
                ab_test_id INTEGER,
                ab_test_group INTEGER,
                push_token TEXT,
                conversion_data TEXT,
                ref_source TEXT,
                ref_campaign TEXT,
                ref_ad_group TEXT,
                ref_creative TEXT,
                created_at INTEGER NOT NULL,
                last_seen_at INTEGER NOT NULL,
                UNIQUE (game_id, device_id)
            );
            CREATE TABLE IF NOT EXISTS progress (
                player_id INTEGER NOT NULL REFERENCES players(id),
                step_name TEXT NOT NULL,
                status INTEGER NOT NULL,
                step_count INTEGER NOT NULL,
                step_duration INTEGER NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (player_id, step_name, status)
            );
            CREATE TABLE IF NOT EXISTS legacy_sessions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL REFERENCES players(id),
                duration INTEGER NOT NULL,
                rewarded_watched INTEGER NOT NULL,
                interstitial_watched INTEGER NOT NULL,
                banner_watched INTEGER NOT NULL,
                est_banner_revenue INTEGER NOT NULL,
                est_interstitial_revenue INTEGER NOT NULL,
                est_rewarded_revenue INTEGER NOT NULL,
                received_at INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS session_records (
                game_id INTEGER NOT NULL,
                record_key TEXT NOT NULL,
                player_id INTEGER NOT NULL REFERENCES players(id),
                duration INTEGER NOT NULL,
                impression_data TEXT NOT NULL,
                received_at INTEGER NOT NULL,
                confirmed_at INTEGER,
                PRIMARY KEY (game_id, record_key)
            );
            CREATE TABLE IF NOT EXISTS payments (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                game_id INTEGER NOT NULL,
                player_id INTEGER NOT NULL REFERENCES players(id),
                receipt_digest TEXT NOT NULL,
                receipt TEXT NOT NULL,
                is_subscription INTEGER NOT NULL,
                price TEXT,
                currency TEXT,
                user_initiated INTEGER NOT NULL,
                received_at INTEGER NOT NULL,
                UNIQUE (game_id, receipt_digest)
            );
            CREATE TABLE IF NOT EXISTS performance (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                game_id INTEGER NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                quality_setting INTEGER NOT NULL,
                initial_fps INTEGER NOT NULL,
                final_fps INTEGER NOT NULL,
                received_at INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS performance_by_model ON performance (game_id, device_model, id);
            CREATE TABLE IF NOT EXISTS game_settings (
                game_id INTEGER NOT NULL,
                key TEXT NOT NULL,
                value_json TEXT NOT NULL,
                PRIMARY KEY (game_id, key)
            );
            CREATE TABLE IF NOT EXISTS remote_settings (
                game_id INTEGER NOT NULL,
                key TEXT NOT NULL,
                value_json TEXT NOT NULL,
                PRIMARY KEY (game_id, key)
            );
            """),
        new(2, "indexes for the per-player reads of sessions, session records and payments", """
            CREATE INDEX IF NOT EXISTS legacy_sessions_by_player ON legacy_sessions (player_id, id);
            CREATE INDEX IF NOT EXISTS session_records_by_player ON session_records (player_id, received_at);
            CREATE INDEX IF NOT EXISTS payments_by_player ON payments (player_id, id);
            """),
        // The dashboard reads a game's days. Progress is summed per player, so the funnel's figures are kept
        // per day by triggers in the writer's own transaction: a page then sums a few thousand rows, not
        // every record. Attempts sit on the day their record last changed (an update moves them there);
        // a player reaches a step on the day its first record of that step arrived.
        new(3, "dashboard: per-day progress figures kept by triggers, indexes of a game's days", """
            CREATE INDEX IF NOT EXISTS players_by_created ON players (game_id, created_at);
            CREATE INDEX IF NOT EXISTS payments_by_day ON payments (game_id, received_at);
            CREATE INDEX IF NOT EXISTS performance_by_day ON performance (game_id, received_at);
            CREATE TABLE progress_daily (
                game_id INTEGER NOT NULL,
                day INTEGER NOT NULL,
                step_name TEXT NOT NULL,
                status INTEGER NOT NULL,
                mean_seconds INTEGER NOT NULL,
                attempts INTEGER NOT NULL,
                PRIMARY KEY (game_id, day, step_name, status, mean_seconds)
            ) WITHOUT ROWID;
            CREATE TABLE progress_reach_daily (
                game_id INTEGER NOT NULL,
                day INTEGER NOT NULL,
                step_name TEXT NOT NULL,
                players INTEGER NOT NULL,
                PRIMARY KEY (game_id, day, step_name)
            ) WITHOUT ROWID;
            INSERT INTO progress_daily (game_id, day, step_name, status, mean_seconds, attempts)
            SELECT pl.game_id, pr.updated_at / 86400000, pr.step_name, pr.status, pr.step_duration / pr.step_count, sum(pr.step_count)
            FROM progress pr JOIN players pl ON pl.id = pr.player_id GROUP BY 1, 2, 3, 4, 5;
            INSERT INTO progress_reach_daily (game_id, day, step_name, players)
            SELECT game_id, first_day, step_name, count(*) FROM (
                SELECT pl.game_id, pr.step_name, min(pr.updated_at) / 86400000 AS first_day
                FROM progress pr JOIN players pl ON pl.id = pr.player_id GROUP BY pr.player_id, pr.step_name)
            GROUP BY 1, 2, 3;
            CREATE TRIGGER progress_daily_insert AFTER INSERT ON progress BEGIN
                INSERT INTO progress_daily (game_id, day, step_name, status, mean_seconds, attempts)
                SELECT game_id, NEW.updated_at / 86400000, NEW.step_name, NEW.status, NEW.step_duration / NEW.step_count, NEW.step_count
                FROM players WHERE id = NEW.player_id
                ON CONFLICT DO UPDATE SET attempts = attempts + excluded.attempts;
                INSERT INTO progress_reach_daily (game_id, day, step_name, players)
                SELECT game_id, NEW.updated_at / 86400000, NEW.step_name, 1 FROM players
                WHERE id = NEW.player_id AND NOT EXISTS (
                    SELECT 1 FROM progress o WHERE o.player_id = NEW.player_id AND o.step_name = NEW.step_name AND o.status <> NEW.status)
                ON CONFLICT DO UPDATE SET players = players + 1;
            END;
            CREATE TRIGGER progress_daily_update AFTER UPDATE ON progress BEGIN
                UPDATE progress_daily SET attempts = attempts - OLD.step_count
                WHERE game_id = (SELECT game_id FROM players WHERE id = OLD.player_id) AND day = OLD.updated_at / 86400000
                  AND step_name = OLD.step_name AND status = OLD.status AND mean_seconds = OLD.step_duration / OLD.step_count;
                INSERT INTO progress_daily (game_id, day, step_name, status, mean_seconds, attempts)
                SELECT game_id, NEW.updated_at / 86400000, NEW.step_name, NEW.status, NEW.step_duration / NEW.step_count, NEW.step_count
                FROM players WHERE id = NEW.player_id
                ON CONFLICT DO UPDATE SET attempts = attempts + excluded.attempts;
            END;
            """),
        // Most updates of a record keep its day and mean (the same attempts again on the same day): their
        // attempts then move in place, one upsert of the day's row instead of a subtraction and an upsert,
        // as PostgreSQL's trigger of step 3 already does. The figures are the same either way.
        new(4, "dashboard: an update that keeps its day and mean moves its attempts in place", """
            DROP TRIGGER progress_daily_update;
            CREATE TRIGGER progress_daily_update_in_place AFTER UPDATE ON progress
            WHEN OLD.updated_at / 86400000 = NEW.updated_at / 86400000
             AND OLD.step_duration / OLD.step_count = NEW.step_duration / NEW.step_count BEGIN
                INSERT INTO progress_daily (game_id, day, step_name, status, mean_seconds, attempts)
                SELECT game_id, NEW.updated_at / 86400000, NEW.step_name, NEW.status, NEW.step_duration / NEW.step_count,
                       NEW.step_count - OLD.step_count
                FROM players WHERE id = NEW.player_id
                ON CONFLICT DO UPDATE SET attempts = attempts + excluded.attempts;
            END;
            CREATE TRIGGER progress_daily_update AFTER UPDATE ON progress
            WHEN OLD.updated_at / 86400000 <> NEW.updated_at / 86400000
              OR OLD.step_duration / OLD.step_count <> NEW.step_duration / NEW.step_count BEGIN
                UPDATE progress_daily SET attempts = attempts - OLD.step_count
                WHERE game_id = (SELECT game_id FROM players WHERE id = OLD.player_id) AND day = OLD.updated_at / 86400000
                  AND step_name = OLD.step_name AND status = OLD.status AND mean_seconds = OLD.step_duration / OLD.step_count;
                INSERT INTO progress_daily (game_id, day, step_name, status, mean_seconds, attempts)
                SELECT game_id, NEW.updated_at / 86400000, NEW.step_name, NEW.status, NEW.step_duration / NEW.step_count, NEW.step_count
                FROM players WHERE id = NEW.player_id
                ON CONFLICT DO UPDATE SET attempts = attempts + excluded.attempts;
            END;
            """),
        // Every update ran both triggers of step 4, each its own sub-program with its own frame; one trigger
        // whose subtraction applies only when the record moves saves that second frame on every progress write,
        // all of which the one writer runs in turn. The figures are the same.
        new(5, "dashboard: one trigger for every update of a progress record", """
            DROP TRIGGER progress_daily_update_in_place;
            DROP TRIGGER progress_daily_update;
            CREATE TRIGGER progress_daily_update AFTER UPDATE ON progress BEGIN
                UPDATE progress_daily SET attempts = attempts - OLD.step_count
                WHERE (OLD.updated_at / 86400000 <> NEW.updated_at / 86400000
                       OR OLD.step_duration / OLD.step_count <> NEW.step_duration / NEW.step_count)
                  AND game_id = (SELECT game_id FROM players WHERE id = OLD.player_id) AND day = OLD.updated_at / 86400000
                  AND step_name = OLD.step_name AND status = OLD.status AND mean_seconds = OLD.step_duration / OLD.step_count;
                INSERT INTO progress_daily (game_id, day, step_name, status, mean_seconds, attempts)
                SELECT game_id, NEW.updated_at / 86400000, NEW.step_name, NEW.status, NEW.step_duration / NEW.step_count,
                       CASE WHEN OLD.updated_at / 86400000 = NEW.updated_at / 86400000
                             AND OLD.step_duration / OLD.step_count = NEW.step_duration / NEW.step_count
                            THEN NEW.step_count - OLD.step_count ELSE NEW.step_count END
                FROM players WHERE id = NEW.player_id
                ON CONFLICT DO UPDATE SET attempts = attempts + excluded.attempts;
            END;
            """),
    ]);

    /// <summary>
    /// The migrator compares this one number with the step list, and does not read it again between
    /// steps. With five steps, a new file reads 0 and gets all of them, a file at 3 gets steps 4
    /// and 5, a file at 5 gets none, and a file at 6 is refused before anything is changed. The
    /// number is trusted as it stands: the tables themselves are not inspected, so it must change
    /// only together with the schema it describes.
    /// </summary>
    public int Read(DbConnection connection)
    {
        // Only the command is disposed here. The connection belongs to the caller, which goes on
        // to run the steps over it. No transaction is assigned because Apply calls this before it
        // begins the first one.
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        // ExecuteScalar returns a boxed object, and an SQLite integer commonly arrives as a long,
        // which a direct cast to int would reject at run time. Convert accepts either width. The
        // header field is a signed 32-bit number, so the conversion cannot overflow. A file whose
        // version was never set gives 0, the number ISchemaVersion defines for an empty database.
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Must run inside the step's transaction, after its SQL and before the commit, so the schema
    /// and its number change together. If step 4 fails on a file at version 3, both stay as they
    /// were and the next start tries step 4 again. A schema committed without its number would make
    /// the next start repeat the step, and step 3 would then stop at a progress_daily table that
    /// already exists; a number committed without its schema would skip the step for good. The
    /// number is not compared with the old one here: rising order comes from the checked step list.
    /// </summary>
    public void Write(DbConnection connection, DbTransaction transaction, int version)
    {
        // A fresh command, separate from the one that ran the step's SQL, which Apply has already
        // disposed. Neither the connection nor the transaction is disposed here; both stay with
        // Apply, which still has to commit.
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // A pragma takes no parameters; the version is this server's own integer.
        command.CommandText = string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {version};");
        command.ExecuteNonQuery();
    }
}
