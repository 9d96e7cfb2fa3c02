/*
 * Checks how ChangeAddressablePort takes a port from Settings and puts it into the addresses found
 * in text and in resource locations. Each test opens a settings store in its own temporary folder,
 * then Create stores or deletes the port and adds the component, which loads the value into the
 * static port field. The store must therefore be filled before the component is added. Settings
 * and the port are shared by the whole process, so the class sits in a collection that does not
 * run in parallel, and Dispose resets both.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Tests that switch the process-wide settings store run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SettingsStateCollection
{
    public const string Name = "process-wide settings";
}

[Collection(SettingsStateCollection.Name)]
public sealed class ChangeAddressablePortTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own folder, so a stored port cannot leak from one run into
    /// the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "golf-port-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new();

    public ChangeAddressablePortTests() => Settings.Open(folder);

    public void Dispose()
    {
        host.Dispose();
        Settings.DeleteAll();
        Settings.Save(); // nothing left to write at exit into the deleted folder
        // The field is static and outlives the component, so a port left here would still apply in
        // later tests.
        ChangeAddressablePort.port = "";
        // Directory.Delete throws when the folder is missing, and it may never have been created.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Null stands for "no port stored" and deletes the key, so a value from elsewhere cannot be
    /// picked up.
    /// </summary>
    private static void Create(string? storedPort)
    {
        if (storedPort == null) Settings.DeleteKey(ChangeAddressablePort.PREFS_KEY);
        else Settings.SetString(ChangeAddressablePort.PREFS_KEY, storedPort);
        // Adding the component is what reads the setting. Tests look at port straight afterwards
        // without a host step, so the value has to be loaded during this call.
        new SceneObject("Initial").AddComponent<ChangeAddressablePort>();
    }

    /// <summary>
    /// The port 8 has one digit and 123456 has six, so both stay. The last two rows hold two ports
    /// each, and the one inside a query string is replaced as well.
    /// </summary>
    [Theory]
    [InlineData("http://assets.test:8080/catalog.json", "http://assets.test:9000/catalog.json")]
    [InlineData("http://assets.test/catalog.json", "http://assets.test/catalog.json")]
    [InlineData("http://assets.test:8/catalog.json", "http://assets.test:8/catalog.json")]
    [InlineData("http://assets.test:123456/catalog.json", "http://assets.test:123456/catalog.json")]
    [InlineData("http://a:80/x?from=http://b:8080/y", "http://a:9000/x?from=http://b:9000/y")]
    [InlineData("{\"InternalIds\":[\"http://h:5000/levels/a\",\"http://h:5000/levels/b\"]}",
        "{\"InternalIds\":[\"http://h:9000/levels/a\",\"http://h:9000/levels/b\"]}")]
    public void Every_two_to_five_digit_port_becomes_the_stored_one(string text, string expected)
    {
        Create("9000");
        Assert.Equal("9000", ChangeAddressablePort.port);
        Assert.Equal(expected, ChangeAddressablePort.changePorts(text));
        Assert.Equal(expected, ChangeAddressablePort.ForDownload(text));
    }

    [Fact]
    public void With_no_stored_port_the_rewrite_removes_ports_but_downloads_keep_theirs()
    {
        Create(null);
        Assert.Equal("", ChangeAddressablePort.port);
        // The rewrite puts in whatever port holds, so 8080 disappears and its colon stays behind.
        // ForDownload has to skip the rewrite in this state, or the address would lose its port.
        Assert.Equal("http://h:/a", ChangeAddressablePort.changePorts("http://h:8080/a"));
        Assert.Equal("http://h:8080/a", ChangeAddressablePort.ForDownload("http://h:8080/a"));
    }

    [Theory]
    [InlineData("80@evil.test")]
    [InlineData("$1")]
    [InlineData("123456")]
    [InlineData("8080\n")] // a line break would reach the address
    public void A_stored_value_that_is_no_port_is_ignored_and_logged(string stored)
    {
        // The capture must be in place before Create, because the bad value is reported while the
        // component loads it.
        using var log = new LogCapture();
        Create(stored);
        Assert.Equal("", ChangeAddressablePort.port);
        Assert.Equal("http://h:8080/a", ChangeAddressablePort.ForDownload("http://h:8080/a"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains(ChangeAddressablePort.PREFS_KEY));
    }

    /// <summary>
    /// Implements the interface without being a ResourceLocation. Its address does contain a port
    /// that the rewrite would match, so it is left alone because of its type.
    /// </summary>
    private sealed class OtherLocation : IResourceLocation
    {
        public string InternalId => "http://other:8080/x";
        public string ProviderId => "Other";
        public IReadOnlyList<IResourceLocation?> Dependencies => [];
    }

    [Fact]
    public void Plain_locations_are_rebuilt_with_their_dependencies_and_others_stay_the_same_object()
    {
        Create("9000");
        var other = new OtherLocation();
        var nested = new ResourceLocation("bundle", "http://h:8080/bundle", "BundleProvider");
        var dependency = new ResourceLocation("dep", "http://h:8080/dep", "BundleProvider", [nested]);
        // The tree is two levels deep and mixes in a foreign location and a null. All three
        // entries must come back in the same positions.
        var location = new ResourceLocation("levels/a", "http://h:8080/levels/a", "SceneProvider", [dependency, other, null]);

        var changed = Assert.IsType<ResourceLocation>(ChangeAddressablePort.changePort(location));

        Assert.NotSame(location, changed);
        Assert.Equal("http://h:8080/levels/a", changed.Name); // the old location's text form
        Assert.Equal("http://h:9000/levels/a", changed.InternalId);
        Assert.Equal("SceneProvider", changed.ProviderId);
        Assert.Equal(3, changed.Dependencies.Count);
        var changedDependency = Assert.IsType<ResourceLocation>(changed.Dependencies[0]);
        Assert.Equal("http://h:9000/dep", changedDependency.InternalId);
        // The nested bundle shows that the rewrite goes down through dependencies of dependencies,
        // not just the first level.
        Assert.Equal("http://h:9000/bundle", Assert.Single(changedDependency.Dependencies)!.InternalId);
        Assert.Same(other, changed.Dependencies[1]);
        Assert.Null(changed.Dependencies[2]);
        Assert.Same(other, ChangeAddressablePort.changePort(other));
        Assert.Null(ChangeAddressablePort.changePort(null));
        Assert.Equal("http://h:8080/levels/a", location.InternalId); // the given location is left alone
    }
}
