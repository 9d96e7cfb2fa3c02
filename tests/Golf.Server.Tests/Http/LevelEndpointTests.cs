/*
 * Starts a game server with a LevelEndpoint over a temporary folder and reads levels from it in
 * two ways: with a plain HttpClient, to check statuses, tags and refused paths, and through
 * LevelManager and LevelDownloads, as the game does. Each test has its own root folder, with the
 * served levels in one subfolder and the game's cache in another. The helpers that load or preload
 * must step the headless host until the download ends. How often a level was really sent is read
 * from the statuses in the server's log.
 */
using System.Diagnostics;
using System.Net;
using Golf.Platform;

namespace Golf.Server.Tests;

/// <summary>The level downloads served on the game server's listener, and the game downloading from it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelDownloadCollection
{
    /// <summary>
    /// The tests join the collection by this name. Its definition keeps them from running beside
    /// other collections, as they use the static SceneManager, which the whole process shares.
    /// </summary>
    public const string Name = "level downloads (headless runtime)";
}

[Collection(LevelDownloadCollection.Name)]
public sealed class LevelEndpointTests : IAsyncLifetime
{
    private const string Level = """{ "objects": [ { "name": "Level", "components": [ { "type": "Level" } ] } ] }""";

    /// <summary>
    /// A new GUID for each instance keeps the tests, and runs at the same time, out of each other's
    /// files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "golf-level-endpoint-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient client = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> serverLog = new();
    private GameServer server = null!;

    /// <summary>
    /// A level below root, so that there is something outside the served folder for a path to
    /// escape to.
    /// </summary>
    private string Folder => Path.Combine(root, "served");

    /// <summary>
    /// Put together at each use, because the port is known only once the server has started.
    /// </summary>
    private string BaseUrl => $"http://127.0.0.1:{server.Port}/";

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "Course03.json"), Level);
        // The target of the escaping paths: "../secret" seen from the served folder. Its text must
        // not turn up in any reply to them.
        File.WriteAllText(Path.Combine(root, "secret.json"), "contents-not-for-clients");
        server = new GameServer(new GameServerOptions { Http = new LevelEndpoint(Folder).AddTo(new HttpEndpoints()), Log = serverLog.Enqueue }, new EchoHandler()).Start();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The client and the server are closed before the folder is deleted, so that neither still
    /// uses a file in it.
    /// </summary>
    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task A_level_is_served_whole_under_its_name()
    {
        using var reply = await client.GetAsync(BaseUrl + "levels/Course03");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType!.MediaType);
        Assert.Equal(Level, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_levels_content_version_is_the_hash_of_its_file()
    {
        using var reply = await client.GetAsync(BaseUrl + "levels/Course03?version");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        string version = await reply.Content.ReadAsStringAsync();
        // The hash of the string equals the hash of the file, because File.WriteAllText writes
        // UTF-8 without a byte order mark.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Level))), version);
        Assert.True(LevelDownloads.IsContentVersion(version));
        using var missing = await client.GetAsync(BaseUrl + "levels/Missing?version");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// The expected tag, worked out apart from the server's code: the lowercase hex SHA-256 of the
    /// level's bytes, in the double quotes that an entity tag needs.
    /// </summary>
    private static string TagOf(string level) => "\"" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(level))) + "\"";

    /// <summary>A request naming the level's current tag (alone, weak, in a list, or "*") is answered 304 without the file.</summary>
    [Theory]
    [InlineData(null, HttpStatusCode.OK)]
    [InlineData("current", HttpStatusCode.NotModified)]
    [InlineData("W/current", HttpStatusCode.NotModified)]
    [InlineData("\"other\", current", HttpStatusCode.NotModified)]
    [InlineData("*", HttpStatusCode.NotModified)]
    [InlineData("\"other\"", HttpStatusCode.OK)]
    [InlineData("current-unquoted", HttpStatusCode.OK)]
    public async Task A_level_comes_with_its_tag_and_a_request_naming_it_gets_no_file(string? ifNoneMatch, HttpStatusCode status)
    {
        string tag = TagOf(Level);
        using var request = new HttpRequestMessage(HttpMethod.Get, BaseUrl + "levels/Course03");
        // An attribute cannot hold a computed hash, so "current" in a row stands for the tag:
        // W/current is sent as W/ and the quoted hash. The unquoted form is replaced first, or the
        // second Replace would hit the "current" inside it and leave "-unquoted" behind. The
        // header is added without validation because a bare hash is not a well-formed tag.
        if (ifNoneMatch is not null)
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch.Replace("current-unquoted", tag.Trim('"')).Replace("current", tag));
        using var reply = await client.SendAsync(request);
        Assert.Equal(status, reply.StatusCode);
        // The tag is expected on the 304 as well as on the 200.
        Assert.Equal(tag, Assert.Single(reply.Headers.GetValues("ETag")));
        Assert.Equal(status == HttpStatusCode.OK ? Level : "", await reply.Content.ReadAsStringAsync());
        // The client works out tags for its own copies; they must equal the server's, or no copy
        // would ever be confirmed with a 304.
        Assert.Equal(LevelDownloads.EntityTagOf(System.Text.Encoding.UTF8.GetBytes(Level)), tag);
    }

    /// <summary>
    /// %2F is an encoded slash: it stays inside one segment of the URL and becomes a separator only
    /// when decoded. A missing level with a valid name gives 404, while a name that is not allowed
    /// gives 400.
    /// </summary>
    [Theory]
    [InlineData("levels/Missing", HttpStatusCode.NotFound)]
    [InlineData("levels/..%2Fsecret", HttpStatusCode.BadRequest)]
    [InlineData("levels/%2E%2E/secret", HttpStatusCode.BadRequest)]
    [InlineData("levels/served%2FCourse03", HttpStatusCode.BadRequest)]
    [InlineData("levels/", HttpStatusCode.BadRequest)]
    [InlineData("other", HttpStatusCode.BadRequest)] // no route: refused as any non-upgrade request
    public async Task Anything_but_a_valid_level_name_is_refused(string path, HttpStatusCode status)
    {
        using var reply = await client.GetAsync(BaseUrl + path);
        Assert.Equal(status, reply.StatusCode);
        Assert.DoesNotContain("contents-not-for-clients", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Levels_are_only_read()
    {
        using var reply = await client.PostAsync(BaseUrl + "levels/Course03", new StringContent("{}"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, reply.StatusCode);
    }

    /// <summary>Loads Course03 through a level manager whose cache is root/cache, as the game does; fails the test when it does not load.</summary>
    private void LoadCourse03(HeadlessHost host)
    {
        var persistent = new SceneObject("Persistent");
        // The manager has to outlive the change of scene that loading the level brings.
        SceneManager.DontDestroyOnLoad(persistent);
        var manager = persistent.AddComponent<LevelManager>();
        // Course03 is not among the built-in scenes, so it has to come through the downloads.
        manager.scenesList = new ScenesList { builtInScenes = ["Managers"] };
        manager.downloads = new LevelDownloads(BaseUrl, Path.Combine(root, "cache"));
        var record = manager.LoadLevelFromWhatever("Course03");
        // The download runs in real time while the host moves only when stepped, so the loop steps
        // it and gives way to other threads. The limit of ten seconds is taken from a real clock,
        // so a stuck download ends in a failed assertion.
        var wall = Stopwatch.StartNew();
        while (!record.IsLoaded && !record.HasFailed && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Yield();
        }
        Assert.True(record.IsLoaded, record.Error);
    }

    [Fact]
    public void The_game_downloads_a_level_from_the_server_and_loads_it()
    {
        using var host = new HeadlessHost();
        LoadCourse03(host);
        Assert.Equal("Course03", SceneManager.FindObjectOfType<Level>()!.SceneName);
        Assert.True(File.Exists(Path.Combine(root, "cache", "levels", "Course03.json")));
    }

    /// <summary>Preloads Course03 as a new run of the game would (a fresh downloads object on root/cache).</summary>
    private void PreloadCourse03(HeadlessHost host)
    {
        var persistent = new SceneObject("Persistent");
        var manager = persistent.AddComponent<LevelManager>();
        manager.scenesList = new ScenesList { builtInScenes = ["Managers"] };
        // A new object remembers nothing of earlier preloads, so what it knows of the level comes
        // from the files in the cache.
        manager.downloads = new LevelDownloads(BaseUrl, Path.Combine(root, "cache"));
        var task = manager.PreloadLevels(["Course03"], statId: 1);
        var wall = Stopwatch.StartNew();
        while (!task.IsLoaded && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Yield();
        }
        Assert.True(task.IsLoaded, "the preload did not end");
        // Removes this run's manager, with a step for the host to take note, before the next run
        // creates its own.
        EngineObject.Destroy(persistent);
        host.Step();
    }

    /// <summary>
    /// The status is the last word of a request's log line, so the text after the last space is
    /// taken, for example "304".
    /// </summary>
    private string[] LevelAnswers() => serverLog.Where(line => line.Contains("GET /levels/Course03", StringComparison.Ordinal))
        .Select(line => line[(line.LastIndexOf(' ') + 1)..]).ToArray();

    [Fact]
    public void Each_run_revalidates_its_copy_an_unchanged_level_costs_a_304_and_a_changed_one_is_fetched_again()
    {
        using var host = new HeadlessHost();
        string cached = Path.Combine(root, "cache", "levels", "Course03.json");
        PreloadCourse03(host);
        PreloadCourse03(host);
        // The first run finds an empty cache and gets the file; the second sends the tag of its
        // copy and is told that nothing changed.
        Assert.Equal(["200", "304"], LevelAnswers());
        Assert.Equal(Level, File.ReadAllText(cached));

        // Matches the component alone, since the "Level" that names the object is followed by a
        // comma and not by a brace. The added field changes the bytes and with them the tag.
        string changed = Level.Replace("\"Level\" }", "\"Level\", \"fields\": { \"maxWind\": 4 } }");
        File.WriteAllText(Path.Combine(Folder, "Course03.json"), changed);
        PreloadCourse03(host);
        PreloadCourse03(host);
        // The log runs on, so the first two answers are still there: the changed file is sent once
        // and then confirmed.
        Assert.Equal(["200", "304", "200", "304"], LevelAnswers());
        Assert.Equal(changed, File.ReadAllText(cached));
    }

    [Fact]
    public void A_cache_holding_an_older_copy_of_a_level_is_brought_up_to_the_servers()
    {
        using var host = new HeadlessHost();
        string cached = Path.Combine(root, "cache", "levels", "Course03.json");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        // A valid level that differs from the served one by maxWind 9, so using the old copy would
        // raise no error and would show only in that value.
        File.WriteAllText(cached, """{ "objects": [ { "name": "Level", "components": [ { "type": "Level", "fields": { "maxWind": 9 } } ] } ] }""");
        LoadCourse03(host);
        Assert.Equal(Level, File.ReadAllText(cached));
        // The served level sets no maxWind. A 9 here would mean that the old copy was loaded, even
        // if the file had been replaced afterwards.
        Assert.NotEqual(9f, SceneManager.FindObjectOfType<Level>()!.maxWind);
    }
}
