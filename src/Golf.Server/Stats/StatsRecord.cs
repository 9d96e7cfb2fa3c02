/*
 * Stores what clients report about their play and reads it back per player. AddTo connects the
 * message types to their handlers: notifications go through Record, which finds the player's id,
 * and a performance batch goes to AddBatch. Writes finish in Run, which stamps the time, and the
 * queries go through Count or Rows. Insert, AddBatch, Count and Rows take the lock themselves,
 * whereas Run and Command rely on their caller holding it. Values are bound by position, so the
 * order of arguments must match the placeholders in the SQL.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Microsoft.Data.Sqlite;

namespace Golf.Server;

/// <summary>
/// The game's statistics in SQLite (stats.db beside the accounts): tutorial steps, performance
/// samples and batches, the clubs of shots, push ids and clicks on the disabled change-ball button,
/// each row under the player's id (never an auth id) and a time. Only logged-in sessions are
/// recorded; a batch whose lists disagree or exceed the bounds is refused. Safe from the sessions'
/// threads (one connection, under a lock).
/// </summary>
public sealed class StatsRecord : IDisposable
{
    public const string FileName = "stats.db";

    /// <summary>The step after which the server tells the client its tutorial reports are complete.</summary>
    public const int LastTutorialStep = 30;

    /// <summary>Most events taken in one performance batch.</summary>
    public const int MaxBatchEvents = 1000;

    /// <summary>Longest text kept in one field (longer is cut).</summary>
    public const int MaxText = 4096;

    private readonly SqliteConnection connection;
    /// <summary>
    /// Held for the whole of a query or transaction, since the handler threads share the one
    /// connection.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Maps a session to its account; null means that the session has not logged in.
    /// </summary>
    private readonly Func<ServerSession, Account?> playerOf;
    private readonly Action<string> log;

    private StatsRecord(string connectionString, Func<ServerSession, Account?> playerOf, Action<string> log)
    {
        this.playerOf = playerOf;
        this.log = log;
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // The inserts name no columns, so their values must follow the column order given
            // here. Changing a table means changing its insert too, and IF NOT EXISTS leaves a
            // table already in the file as it is.
            Execute("""
                CREATE TABLE IF NOT EXISTS tutorial_steps (player_id INTEGER NOT NULL, tutorial TEXT NOT NULL, step_name TEXT NOT NULL,
                    step_order INTEGER NOT NULL, at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS perf_tests (player_id INTEGER NOT NULL, subject TEXT NOT NULL, score REAL NOT NULL, at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS perf_events (player_id INTEGER NOT NULL, subject TEXT NOT NULL, data TEXT NOT NULL,
                    since_start REAL NOT NULL, batch INTEGER NOT NULL, at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS clubs_used (player_id INTEGER NOT NULL, gear_upgrade_id INTEGER NOT NULL, at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS push_ids (player_id INTEGER PRIMARY KEY, push_id TEXT NOT NULL, at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS inactive_change_ball_clicks (player_id INTEGER NOT NULL, at TEXT NOT NULL);
                """);
        }
        catch
        {
            // When the constructor throws, the caller receives no object to dispose, so the
            // connection has to be closed here.
            connection.Dispose();
            throw;
        }
    }

    public static StatsRecord Open(string folder, Func<ServerSession, Account?> playerOf, Action<string> log) =>
        new(SqliteFile.In(folder, FileName), playerOf, log);

    /// <summary>
    /// An in-memory database lasts only while its connection is open, which here is until Dispose.
    /// </summary>
    public static StatsRecord InMemory(Func<ServerSession, Account?> playerOf, Action<string> log) =>
        new("Data Source=:memory:", playerOf, log);

    /// <summary>
    /// Registers the handlers and returns the result of the chain, so that the caller can go on
    /// adding its own. Push ids are the one upsert: a player has a single row, and a newer id
    /// replaces the older one and its time. The other reports add a row each time, repeats
    /// included.
    /// </summary>
    public MessageDispatcher AddTo(MessageDispatcher dispatcher) => dispatcher
        .OnNotification<TutorialStepCompleted>((session, step) => Record(session, id => AddTutorialStep(id, step)))
        .OnNotification<PerfTest>((session, test) => Record(session, id => Insert("INSERT INTO perf_tests VALUES ($p, $a, $b, $at)",
            id, Cut(test.Subject), test.Score)))
        .OnNotification<ClubUsed>((session, club) => Record(session, id => Insert("INSERT INTO clubs_used VALUES ($p, $a, $at)",
            id, club.GearUpgradeId)))
        .OnNotification<OneSignalId>((session, push) => Record(session, id => Insert(
            "INSERT INTO push_ids VALUES ($p, $a, $at) ON CONFLICT(player_id) DO UPDATE SET push_id = excluded.push_id, at = excluded.at",
            id, Cut(push.Id))))
        .OnNotification<InactiveChangeBallClick>((session, _) => Record(session, id => Insert("INSERT INTO inactive_change_ball_clicks VALUES ($p, $at)", id)))
        .OnRequest<PerfTestJson>((session, _, batch) =>
        {
            // A request expects an answer, so a missing login throws here, whereas Record only
            // logs and drops a notification.
            Account account = playerOf(session) ?? throw new InvalidOperationException("PerfTestJson before LoginRequest");
            AddBatch(account.Id, batch);
            // Reached only after the batch is committed; a refused batch throws before any reply
            // is made.
            return new PerfTestJsonResp();
        });

    /// <summary>Whether the player's last tutorial step has been recorded.</summary>
    public bool LastTutorialStepSent(long playerId) =>
        Count("SELECT COUNT(*) FROM tutorial_steps WHERE player_id = $p AND step_order = $a", playerId, LastTutorialStep) > 0;

    /// <summary>The player's recorded tutorial steps by order, oldest first.</summary>
    public IReadOnlyList<int> TutorialSteps(long playerId) => Ints("SELECT step_order FROM tutorial_steps WHERE player_id = $p ORDER BY rowid", playerId);

    /// <summary>
    /// Row ids grow as rows are inserted, so the clubs come in the order they were reported, with
    /// repeats kept.
    /// </summary>
    public IReadOnlyList<int> ClubsUsed(long playerId) => Ints("SELECT gear_upgrade_id FROM clubs_used WHERE player_id = $p ORDER BY rowid", playerId);

    public IReadOnlyList<(string Subject, double Score)> PerfTests(long playerId) =>
        Rows("SELECT subject, score FROM perf_tests WHERE player_id = $p ORDER BY rowid", playerId, r => (r.GetString(0), r.GetDouble(1)));

    /// <summary>
    /// SQLite's REAL is read as a double and narrowed to the float that callers get.
    /// </summary>
    public IReadOnlyList<(string Subject, string Data, float SinceStart)> PerfEvents(long playerId) =>
        Rows("SELECT subject, data, since_start FROM perf_events WHERE player_id = $p ORDER BY rowid", playerId,
            r => (r.GetString(0), r.GetString(1), (float)r.GetDouble(2)));

    /// <summary>The number of events in each of the player's batches, oldest first.</summary>
    public IReadOnlyList<int> PerfBatches(long playerId) =>
        Ints("SELECT COUNT(*) FROM perf_events WHERE player_id = $p GROUP BY batch ORDER BY batch", playerId);

    /// <summary>
    /// The player id is the table's primary key, so there is at most one row; null when the player
    /// has reported no push id.
    /// </summary>
    public string? PushId(long playerId) =>
        Rows("SELECT push_id FROM push_ids WHERE player_id = $p", playerId, r => r.GetString(0)).FirstOrDefault();

    public long InactiveChangeBallClicks(long playerId) => Count("SELECT COUNT(*) FROM inactive_change_ball_clicks WHERE player_id = $p", playerId);

    /// <summary>
    /// Resolves the session first and hands the id to the action, so the handlers cannot write a
    /// row without a player.
    /// </summary>
    private void Record(ServerSession session, Action<long> add)
    {
        if (playerOf(session) is not { } account)
        {
            log($"session {session.Short}: statistics before login dropped");
            return;
        }
        add(account.Id);
    }

    private void AddTutorialStep(long id, TutorialStepCompleted step) =>
        Insert("INSERT INTO tutorial_steps VALUES ($p, $a, $b, $c, $at)", id, Cut(step.TutorialName), Cut(step.StepName), step.StepOrder);

    /// <exception cref="InvalidOperationException">The batch's lists disagree in length, or it is too long; nothing is kept.</exception>
    private void AddBatch(long id, PerfTestJson batch)
    {
        // The subjects set the expected length. An empty batch passes the checks but writes no
        // rows, so it leaves no trace in PerfBatches and its number is given out again.
        int count = batch.Subjects.Count;
        // Equal lengths make one index valid in all three lists in the loop below.
        if (batch.Datas.Count != count || batch.SinceStart.Count != count)
            throw new InvalidOperationException($"PerfTestJson lists disagree ({count} subjects, {batch.Datas.Count} datas, {batch.SinceStart.Count} times)");
        // A batch of exactly 1000 events is accepted and one of 1001 is refused whole, before the
        // transaction begins.
        if (count > MaxBatchEvents) throw new InvalidOperationException($"PerfTestJson of {count} events (at most {MaxBatchEvents})");
        // Holding the lock from reading the number to the commit keeps two batches from taking the
        // same number, and other threads' commands out of this transaction.
        lock (gate)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            long number;
            using (SqliteCommand last = Command("SELECT COALESCE(MAX(batch), 0) + 1 FROM perf_events WHERE player_id = $p", id, []))
            {
                // Microsoft.Data.Sqlite refuses to execute a command that lacks the connection's
                // open transaction, and Command does not set it.
                last.Transaction = transaction;
                // Batches are numbered per player: with no rows MAX is null, COALESCE makes it 0
                // and the first batch is 1; after batch 3 comes 4.
                number = (long)last.ExecuteScalar()!;
            }
            for (int i = 0; i < count; i++)
                Run(transaction, "INSERT INTO perf_events VALUES ($p, $a, $b, $c, $d, $at)", id, Cut(batch.Subjects[i]), Cut(batch.Datas[i]),
                    (double)batch.SinceStart[i], number);
            // If an insert throws before this, disposing the transaction rolls back the rows
            // already added.
            transaction.Commit();
        }
    }

    /// <summary>
    /// Counts UTF-16 units: a text of 4096 is kept whole, and one of 5000 keeps its first 4096.
    /// </summary>
    private static string Cut(string text) => text.Length <= MaxText ? text : text[..MaxText];

    /// <summary>
    /// A single statement needs no explicit transaction, as SQLite commits it by itself.
    /// </summary>
    private void Insert(string sql, long player, params object[] values)
    {
        lock (gate) Run(null, sql, player, values);
    }

    private void Run(SqliteTransaction? transaction, string sql, long player, params object[] values)
    {
        using SqliteCommand command = Command(sql, player, values);
        command.Transaction = transaction;
        // UTC in the round-trip format has a fixed width, so the stored texts sort in order of
        // time.
        command.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O"));
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Binds the player to $p and the values to $a, $b and so on in turn. The caller disposes the
    /// command.
    /// </summary>
    private SqliteCommand Command(string sql, long player, object[] values)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$p", player);
        // Four names allow at most four values; a statement with a fifth needs another name here.
        string[] names = ["$a", "$b", "$c", "$d"];
        for (int i = 0; i < values.Length; i++) command.Parameters.AddWithValue(names[i], values[i]);
        return command;
    }

    private long Count(string sql, long player, params object[] values)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(sql, player, values);
            // COUNT(*) gives one row even when nothing matches, and SQLite integers arrive as
            // long, so the cast holds and the result is then 0.
            return (long)command.ExecuteScalar()!;
        }
    }

    private List<int> Ints(string sql, long player) => Rows(sql, player, r => r.GetInt32(0));

    private List<T> Rows<T>(string sql, long player, Func<SqliteDataReader, T> read)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(sql, player, []);
            using SqliteDataReader reader = command.ExecuteReader();
            // The rows are copied into a list before the lock is released, so callers never hold
            // an open reader on the shared connection.
            var rows = new List<T>();
            while (reader.Read()) rows.Add(read(reader));
            return rows;
        }
    }

    /// <summary>
    /// Takes no lock: it is called from the constructor, before another thread can reach the
    /// object.
    /// </summary>
    private void Execute(string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose() => connection.Dispose();
}
