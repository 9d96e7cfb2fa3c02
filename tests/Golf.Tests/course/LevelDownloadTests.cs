/*
 * Loads levels through LevelManager and checks where each one came from: the server, the cache on
 * disk or the folder shipped with the build. A test first gives the manager a LevelDownloads,
 * usually through Serve or ServeRequests, then starts a load and steps frames with FramesUntil
 * until the record has loaded or failed. The outcome is read from the server's request list, the
 * cached files, the log and the tracker events. A cached level is a json file with an optional
 * etag file beside it, and a fresh LevelDownloads on the same cache plays the part of the next
 * run.
 */
using System.Diagnostics;
using System.Text;
using Golf.Platform;
using Golf.TestSupport;
using Golf.Platform.Tests;

namespace Golf.Tests;

/// <summary>Downloadable levels fetched from a loopback HTTP responder into a temporary cache.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class LevelDownloadTests : IDisposable
{
    /// <summary>
    /// The maxWind of 2 identifies this level once it is loaded; the older copy further down has 7.
    /// </summary>
    private const string Course = """{ "objects": [ { "name": "Level", "components": [ { "type": "Level", "fields": { "maxWind": 2 } } ] } ] }""";

    /// <summary>
    /// The random name gives each test its own folder. It is not created here but by whatever first
    /// writes to it.
    /// </summary>
    private readonly string cache = Path.Combine(Path.GetTempPath(), "golf-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Handed to the HTTP service and not advanced by any test, so time measured by it stands
    /// still; the waits below use real time.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    private readonly HttpService http;
    private readonly HeadlessHost host;
    private readonly LevelManager manager;
    private readonly LogCapture log = new();
    private readonly RecordingTrackerBackend backend = new();
    /// <summary>
    /// Stays null in tests that work without a server.
    /// </summary>
    private LoopbackHttpServer? server;

    public LevelDownloadTests()
    {
        http = new HttpService(clock);
        // The scene source holds only an empty managers scene; the other levels have to come from
        // a download, the cache or the shipped folder.
        host = new HeadlessHost(new CodeSceneSource().Add(LevelManager.MANAGERS_SCENE_NAME, _ => { }));
        var persistent = new SceneObject("Persistent");
        // Unloading a level must not take the manager with it.
        SceneManager.DontDestroyOnLoad(persistent);
        manager = persistent.AddComponent<LevelManager>();
        // This list decides what counts as in the build. Course03 is not on it and therefore goes
        // the way of downloads.
        manager.scenesList = new ScenesList { builtInScenes = ["Managers", "Course01"] };
        backend.Attach();
    }

    /// <summary>
    /// The host goes first, while the HTTP service and the server it may still be using exist, and
    /// the cache folder last, when nothing should write to it. The port is static and would
    /// redirect the downloads of later tests if it were left set.
    /// </summary>
    public void Dispose()
    {
        backend.Detach();
        ChangeAddressablePort.port = "";
        host.Dispose();
        http.Dispose();
        server?.Dispose();
        log.Dispose();
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
    }


    /// <summary>Serves the levels by path; an unknown path is a 404, a null reply never answers.</summary>
    private void Serve(Func<string, byte[]?> reply, string? baseUrl = null) => ServeRequests(request => reply(request.Path), baseUrl);

    /// <summary>Serves the levels by request (its headers too); a null reply never answers.</summary>
    private void ServeRequests(Func<ReceivedRequest, byte[]?> reply, string? baseUrl = null)
    {
        // The handler reads the server field only when a request arrives, and by then it is
        // assigned. A null reply waits for 10 s or until the server stops, so disposing the server
        // does not hang on it.
        server = new LoopbackHttpServer((request, stream) =>
            reply(request) is { } bytes ? LoopbackHttpServer.WriteAsync(stream, bytes) : Task.Delay(TimeSpan.FromSeconds(10), server!.Stopping));
        manager.downloads = new LevelDownloads(baseUrl ?? server.BaseUrl, cache, http);
    }

    /// <summary>
    /// Version and tag are computed from the UTF-8 bytes. File.WriteAllText writes the same bytes
    /// without a byte order mark, so the values also fit copies that tests put on disk.
    /// </summary>
    private static string VersionOf(string level) => LevelDownloads.ContentVersionOf(Encoding.UTF8.GetBytes(level));

    private static string TagOf(string level) => LevelDownloads.EntityTagOf(Encoding.UTF8.GetBytes(level));

    /// <summary>A level with its entity tag.</summary>
    private static byte[] Tagged(string level)
    {
        // Content-Length has to count bytes, not characters, so the level is encoded before the
        // header is written.
        byte[] bytes = Encoding.UTF8.GetBytes(level);
        return [.. LoopbackHttpServer.Head(200, $"Content-Type: application/json\r\nContent-Length: {bytes.Length}\r\nETag: {TagOf(level)}\r\n"), .. bytes];
    }

    /// <summary>The level server: Course03 with its tag, 304 when the request names that tag.</summary>
    private static byte[]? Levels(ReceivedRequest request) => request.Path switch
    {
        "/levels/Course03" when SentTag(request) == TagOf(Course) => LoopbackHttpServer.Head(304, $"ETag: {TagOf(Course)}\r\n"),
        "/levels/Course03" => Tagged(Course),
        _ => LoopbackHttpServer.Reply(404, "no such level", "text/plain"),
    };

    /// <summary>
    /// Null when the request named no tag, that is, when the level was asked for whole.
    /// </summary>
    private static string? SentTag(ReceivedRequest request) => request.Headers.GetValueOrDefault("if-none-match");

    /// <summary>
    /// Two lines: the entity tag, then the content version of the copy it belongs to. The second
    /// line reveals a copy that was changed after the tag was kept.
    /// </summary>
    private string TagFile => Path.Combine(cache, "levels", "Course03.etag");

    /// <summary>Runs frames until condition holds, bounded in wall time (transfers run on pool threads).</summary>
    private void FramesUntil(Func<bool> condition, string what)
    {
        // Real time is used because transfers run on other threads and do not follow the simulated
        // frames. The condition is tested before the first step, so one that already holds costs
        // no frame.
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"timed out waiting until {what}");
            host.Step();
            Thread.Yield();
        }
    }

    [Fact]
    public void A_level_not_in_the_build_loads_after_its_download_with_progress_and_then_comes_from_the_cache()
    {
        ServeRequests(Levels);
        // The level is not in the scenes list, so this call has to choose the download by itself.
        var record = manager.LoadLevelFromWhatever("Course03");
        var progress = new List<float>();
        FramesUntil(() =>
        {
            // The condition also serves as a probe: it records the progress of each frame until
            // the level is there.
            if (record.IsLoaded) return true;
            progress.Add(record.Progress);
            return false;
        }, "the level has loaded");
        // A list equal to its sorted self never falls; equal neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Contains(progress, p => p >= 0.5f && p < 1f); // the scene's build after the download
        Assert.Equal(2f, SceneManager.FindObjectOfType<Level>()!.maxWind);
        Assert.True(File.Exists(Path.Combine(cache, "levels", "Course03.json")));
        Assert.Equal("/levels/Course03", Assert.Single(server!.Requests).Path);
        // One tracker event for the whole load, carrying only the time.
        Assert.Equal(["LevelLoad_Course03(time)"], backend.raw.Select(e => e.Id + "(" + string.Join(",", e.Parameters.Select(p => p.id)) + ")"));

        Assert.Equal($"{TagOf(Course)}\n{VersionOf(Course)}\n", File.ReadAllText(TagFile));

        // The level has to be gone before it is loaded again, or the old one could pass for the
        // new.
        manager.UnloadCurrentLevel();
        FramesUntil(() => manager.loadedLevels.Count == 0, "the level has unloaded");
        var again = manager.LoadLevelFromAddressable("Course03");
        FramesUntil(() => again.IsLoaded, "the cached level has loaded");
        // Fetched in this run: the cached copy is used without asking.
        Assert.Single(server.Requests);

        // The next run asks once, naming its copy, and the server's 304 keeps it.
        manager.downloads = new LevelDownloads(server.BaseUrl, cache, http);
        manager.UnloadCurrentLevel();
        FramesUntil(() => manager.loadedLevels.Count == 0, "the level has unloaded");
        var nextRun = manager.LoadLevelFromAddressable("Course03");
        FramesUntil(() => nextRun.IsLoaded, "the revalidated level has loaded");
        // The first request fetched the level and the second only asked about it. The 304 has no
        // body, so what plays now can only be the cached copy.
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(TagOf(Course), SentTag(server.Requests.Last()));
        Assert.Equal(2f, SceneManager.FindObjectOfType<Level>()!.maxWind);
        Assert.Equal(Course, File.ReadAllText(Path.Combine(cache, "levels", "Course03.json")));
    }

    /// <summary>
    /// Differs from Course only in maxWind, so 7 means the old copy played and 2 the new one.
    /// </summary>
    private const string OldCourse = """{ "objects": [ { "name": "Level", "components": [ { "type": "Level", "fields": { "maxWind": 7 } } ] } ] }""";

    /// <summary>
    /// Writes only the level, as a copy without a tag. It also creates the folder that CacheTag
    /// needs, so it has to be called first.
    /// </summary>
    private void Cache(string level)
    {
        Directory.CreateDirectory(Path.Combine(cache, "levels"));
        File.WriteAllText(Path.Combine(cache, "levels", "Course03.json"), level);
    }

    private void CacheTag(string tag, string version) => File.WriteAllText(TagFile, $"{tag}\n{version}\n");

    /// <summary>
    /// A cached copy is asked about with the tag kept beside it, and only when that tag still
    /// describes the copy; the server's answer decides what plays and what is kept.
    /// </summary>
    [Theory]
    // a changed course: the old copy's tag is not the server's, so the new file comes with its tag
    [InlineData(OldCourse, "old", "tags", "old", 2f, "course")]
    // the current copy: 304, kept as it is
    [InlineData(Course, "course", "tags", "course", 2f, "course")]
    // a server that ignores the question sends the level without a tag: nothing is kept to ask with
    [InlineData(OldCourse, "old", "plain", "old", 2f, "none")]
    // no answer: the cached copy plays, with a warning, and keeps its tag
    [InlineData(OldCourse, "old", "500", "old", 7f, "old")]
    // a copy without a tag is fetched whole
    [InlineData(OldCourse, "none", "tags", "none", 2f, "course")]
    // a copy changed on disk since its tag was kept: fetched whole rather than confirmed
    [InlineData(OldCourse, "stale", "tags", "none", 2f, "course")]
    // a kept tag that is no entity tag is never sent
    [InlineData(OldCourse, "broken", "tags", "none", 2f, "course")]
    public void A_cached_level_is_fetched_again_only_when_the_server_has_changed_it(
        string cached, string keptTag, string serverMode, string sentTag, float maxWind, string tagAfter)
    {
        Cache(cached);
        // Turns the names used in the rows into tags. Names such as "none" give null, which
        // matches both a request without the header and a level without a stored tag.
        string? TagNamed(string name) => name switch
        {
            "old" => TagOf(OldCourse),
            "course" => TagOf(Course),
            _ => null,
        };
        // "none" matches no case and leaves the copy without a tag. For "stale" the kept version
        // is that of Course while OldCourse is on disk, so the two do not fit. For "broken" the
        // version does fit, and only the unquoted tag is at fault.
        switch (keptTag)
        {
            case "old" or "course": CacheTag(TagNamed(keptTag)!, VersionOf(cached)); break;
            case "stale": CacheTag(TagOf(Course), VersionOf(Course)); break;
            case "broken": CacheTag("not quoted", VersionOf(cached)); break;
        }
        // In the first row the request names the old tag, Levels finds it different from its own
        // and sends Course with the new tag: wind 2, and "course" is kept.
        ServeRequests(request => serverMode switch
        {
            "500" => LoopbackHttpServer.Reply(500, "down", "text/plain"),
            "plain" => LoopbackHttpServer.Reply(200, Course),
            _ => Levels(request),
        });
        var record = manager.LoadLevelFromAddressable("Course03");
        // Waiting for failure as well lets a failed load show its error in the next line instead
        // of a timeout.
        FramesUntil(() => record.IsLoaded || record.HasFailed, "the load has ended");
        Assert.True(record.IsLoaded, record.Error);
        // One request in all rows: the 500 is not retried, since a cached copy can play.
        ReceivedRequest asked = Assert.Single(server!.Requests);
        Assert.Equal(TagNamed(sentTag), SentTag(asked));
        Assert.Equal(maxWind, SceneManager.FindObjectOfType<Level>()!.maxWind);
        // Wind 7 occurs only where the server gave no usable answer, and there the old copy must
        // still be on disk.
        Assert.Equal(maxWind == 7f ? OldCourse : Course, File.ReadAllText(Path.Combine(cache, "levels", "Course03.json")));
        Assert.Equal(TagNamed(tagAfter), manager.downloads!.StoredTagOf("Course03"));
        // The warning is expected for the 500 row and must be absent from the others.
        Assert.Equal(serverMode == "500", log.Entries.Any(e => e.Type == LogType.Warning && e.Message.StartsWith("Could not check the version of levels/Course03 (the server answered 500)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_304_for_a_level_that_was_not_asked_about_is_no_level()
    {
        // Answers 304 although nothing is cached, so there is no copy that the answer could
        // confirm.
        Serve(_ => LoopbackHttpServer.Head(304, ""));
        // With a single attempt the first failure is final.
        manager.maxLoadAttempts = 1;
        var record = manager.LoadLevelFromAddressable("Course03");
        FramesUntil(() => record.HasFailed, "the load is given up");
        Assert.Contains("304", record.Error);
        Assert.False(File.Exists(Path.Combine(cache, "levels", "Course03.json")));
    }

    [Theory]
    [InlineData("/levels/Missing", "Missing")] // the server has no such level
    [InlineData("garbage", "Garbled")] // the reply is not a scene file
    public void A_failing_download_is_tried_a_bounded_number_of_times_then_reported_and_nothing_is_cached(string served, string level)
    {
        // Only "garbage" changes the reply. The other row goes to Levels, which answers 404 for a
        // path it does not know.
        ServeRequests(request => served == "garbage" ? LoopbackHttpServer.Reply(200, "{ not a scene") : Levels(request));
        var record = manager.LoadLevelFromAddressable(level);
        FramesUntil(() => record.HasFailed, "the load is given up");
        Assert.False(record.IsLoaded);
        Assert.False(record.IsLoading);
        // Each attempt makes one request and logs one error; the final message about giving up
        // comes on top.
        Assert.Equal(manager.maxLoadAttempts, server!.Requests.Count);
        Assert.Equal(manager.maxLoadAttempts, log.Entries.Count(e => e.Message == $"Error loading scene {level} in mode Addressable"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("Gave up loading scene", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(cache, "levels", level + ".json")));
        // A few more frames show that no further attempt follows once the load is given up.
        host.StepFrames(5);
        Assert.Equal(manager.maxLoadAttempts, server.Requests.Count);
    }

    [Fact]
    public void Leaving_during_a_download_that_never_answers_cancels_it_and_unloads_at_once()
    {
        Serve(_ => null);
        var managers = manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        var record = manager.LoadLevelFromAddressable("Course03");
        // Waits for the request to reach the server, so that leaving interrupts a transfer that is
        // really under way.
        FramesUntil(() => managers.IsLoaded && server!.Requests.Count == 1, "the download has started");
        Assert.True(record.IsLoading);
        manager.UnloadCurrentLevel();
        // Three frames are far less than the 10 s the server holds the request, so the unload
        // cannot have waited for the reply.
        host.StepFrames(3);
        Assert.Empty(manager.loadedLevels);
        Assert.Null(SceneManager.GetSceneByName("Managers"));
        Assert.Null(SceneManager.GetSceneByName("Course03"));
        Assert.False(record.IsLoaded);
        Assert.False(record.HasFailed); // left on purpose, not failed
        // The cancelled download was not started again.
        Assert.Single(server!.Requests);
    }

    [Fact]
    public void A_preload_downloads_the_levels_not_in_the_build_one_by_one_and_reports_the_failed_ones()
    {
        ServeRequests(Levels);
        var task = manager.PreloadLevels(["Course01", "Course03", "Missing"], statId: 7);
        // Course01 is in the build and is left out; the others are listed with their folder.
        Assert.Equal(["levels/Course03", "levels/Missing"], task.itemsNames);
        Assert.True(LevelManager.IsPreloading);
        var progress = new List<float>();
        FramesUntil(() =>
        {
            if (task.IsLoaded) return true;
            progress.Add(task.Progress);
            return false;
        }, "the preload is done");
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Contains(progress, p => p >= 0.5f);
        Assert.False(LevelManager.IsPreloading);
        // Only the failed level is reported to the tracker.
        Assert.Equal(["PreloaderFail(id)"], backend.raw.Select(e => e.Id + "(" + string.Join(",", e.Parameters.Select(p => p.id)) + ")"));
        Assert.Contains(log.Entries, e => e.Message == "Completed preloader for levels/Course03");
        Assert.Contains(log.Entries, e => e.Message == "Completed preloader for levels/Missing with status Failed");
        Assert.True(File.Exists(Path.Combine(cache, "levels", "Course03.json")));
        // The finished task leaves the list of preloaders within one more frame.
        host.Step();
        Assert.Empty(manager.preloaders);

        var record = manager.LoadLevelFromWhatever("Course03");
        FramesUntil(() => record.IsLoaded, "the preloaded level has loaded");
        Assert.Equal(2, server!.Requests.Count); // loaded from the cache: the preload fetched it in this run
    }

    [Fact]
    public void A_preload_of_built_in_levels_only_is_done_at_once()
    {
        ServeRequests(Levels);
        var task = manager.PreloadLevels(["Course01", "Managers"], statId: 1);
        Assert.True(task.IsLoaded);
        // With nothing to fetch the progress stays at 0 although the task is done, so completion
        // has to be read from IsLoaded.
        Assert.Equal(0f, task.Progress);
        Assert.Contains(log.Entries, e => e.Message == "Nothing to preload");
        Assert.False(LevelManager.IsPreloading);
    }

    [Fact]
    public void The_stored_asset_port_redirects_level_downloads()
    {
        // The base address names port 10, where this server does not listen, so the level can only
        // arrive if the stored port replaces it.
        ServeRequests(Levels, baseUrl: "http://127.0.0.1:10/");
        ChangeAddressablePort.port = new Uri(server!.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var record = manager.LoadLevelFromAddressable("Course03");
        FramesUntil(() => record.IsLoaded || record.HasFailed, "the load has ended");
        Assert.True(record.IsLoaded, record.Error);
    }

    [Fact]
    public void A_download_over_the_size_limit_is_refused()
    {
        // The text is a valid scene followed by spaces. The padding alone fills the limit and the
        // 17 characters before it exceed it, so size is the only reason to refuse.
        var big = new StringBuilder("{ \"objects\": [] }").Append(' ', LevelDownloads.MaxLevelBytes).ToString();
        Serve(_ => LoopbackHttpServer.Reply(200, big));
        manager.maxLoadAttempts = 1;
        var record = manager.LoadLevelFromAddressable("Course03");
        FramesUntil(() => record.HasFailed, "the load is given up");
        Assert.Contains("more than", record.Error);
        Assert.False(File.Exists(Path.Combine(cache, "levels", "Course03.json")));
    }

    [Theory]
    [InlineData(Course, true)]
    [InlineData("{ not a scene", false)]
    public void Without_a_server_a_level_shipped_with_the_build_is_checked_and_brought_into_the_cache(string shippedText, bool loads)
    {
        // Both the shipped folder and the store lie inside the temporary folder, so Dispose
        // removes them too.
        string shipped = Path.Combine(cache, "shipped");
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, "Course03.json"), shippedText);
        // An empty address means no server, and then the shipped folder is the source.
        manager.downloads = new LevelDownloads("", Path.Combine(cache, "store")) { ShippedFolder = shipped };
        manager.maxLoadAttempts = 1;
        Assert.True(manager.downloads.IsAvailable("Course03"));
        Assert.False(manager.downloads.IsAvailable("Course04"));

        var record = manager.LoadLevelFromWhatever("Course03");
        FramesUntil(() => record.IsLoaded || record.HasFailed, "the load has ended");
        Assert.Equal(loads, record.IsLoaded);
        // A shipped level that cannot be read as a scene must not reach the cache, where later
        // loads would find it.
        Assert.Equal(loads, File.Exists(Path.Combine(cache, "store", "levels", "Course03.json")));
        if (!loads) Assert.Contains("Course03.json", record.Error);
    }

    [Theory]
    [InlineData(OldCourse, 2f)]   // an old copy in the cache gives way to the changed shipped level
    [InlineData(Course, 2f)]
    public void Without_a_server_a_cached_level_follows_the_shipped_file(string cached, float maxWind)
    {
        // The shipped level is Course in both rows; only the cached copy differs, so both must end
        // with wind 2 and Course in the cache.
        string shipped = Path.Combine(cache, "shipped");
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, "Course03.json"), Course);
        Cache(cached);
        manager.downloads = new LevelDownloads("", cache) { ShippedFolder = shipped };
        var record = manager.LoadLevelFromWhatever("Course03");
        FramesUntil(() => record.IsLoaded || record.HasFailed, "the load has ended");
        Assert.True(record.IsLoaded, record.Error);
        Assert.Equal(maxWind, SceneManager.FindObjectOfType<Level>()!.maxWind);
        Assert.Equal(Course, File.ReadAllText(Path.Combine(cache, "levels", "Course03.json")));
    }

    [Fact]
    public void With_a_server_the_shipped_levels_are_not_used()
    {
        string shipped = Path.Combine(cache, "shipped");
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, "Course03.json"), Course);
        // With an address set, a level on disk in the shipped folder does not count as available.
        // Only availability is asked, no level is loaded.
        var downloads = new LevelDownloads("http://127.0.0.1:9/", cache) { ShippedFolder = shipped };
        Assert.False(downloads.IsAvailable("Course03"));
    }

    [Fact]
    public void A_cached_level_that_does_not_build_is_given_up_at_once_and_said_once()
    {
        Directory.CreateDirectory(Path.Combine(cache, "levels"));
        // This is well-formed JSON, so reading it succeeds and the failure comes when the unknown
        // component type is built.
        File.WriteAllText(Path.Combine(cache, "levels", "Course03.json"), "{ \"objects\": [ { \"name\": \"Level\", \"components\": [ { \"type\": \"NoSuchType\" } ] } ] }");
        manager.downloads = new LevelDownloads("", cache);
        var record = manager.LoadLevelFromAddressable("Course03");
        FramesUntil(() => record.HasFailed, "the load is given up");
        // A failed download is tried again up to maxLoadAttempts times, but a copy that does not
        // build would fail the same way each time. The single entry above plain log level shows
        // that it was tried and reported once.
        var said = Assert.Single(log.Entries, e => e.Type != LogType.Log);
        Assert.Contains("NoSuchType", said.Message);
        Assert.Equal(said.Message, record.Error);
    }
}
