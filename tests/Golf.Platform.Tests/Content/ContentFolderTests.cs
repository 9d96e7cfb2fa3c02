/*
 * Checks which relative paths the content folder accepts, and that the repository's own content
 * can be found and read. Refusals come back as ContentLoadException, and the tests look for the
 * reason in its message. The link tests build throwaway folders and pass them as an explicit root,
 * so the shared ContentFolder.Root stays as it is; the remaining tests use that shared root.
 */
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class ContentFolderTests
{
    /// <summary>
    /// Each row pairs a path with a fragment of the expected reason. The exception carries the path
    /// exactly as given, while Exists answers false for the same path instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("../secret.json", "'..'")]
    [InlineData("scenes/../../secret.json", "'..'")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("~/x", "absolute")]
    [InlineData("scenes\\a.json", "'/'")]
    [InlineData("scenes//a.json", "empty")]
    [InlineData("./a.json", "'.'")]
    [InlineData("", "empty")]
    public void Paths_that_could_leave_the_content_folder_are_refused(string path, string reason)
    {
        var error = Assert.Throws<ContentLoadException>(() => ContentFolder.Resolve(path));
        Assert.Equal(path, error.File);
        Assert.Contains(reason, error.Message);
        Assert.False(ContentFolder.Exists(path));
    }

    [Fact]
    public void A_link_inside_the_folder_that_leads_outside_is_refused()
    {
        string root = Directory.CreateTempSubdirectory("golf-content-").FullName;
        string outside = Directory.CreateTempSubdirectory("golf-outside-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "inside"));
            Directory.CreateSymbolicLink(Path.Combine(root, "elsewhere"), outside);
            // A link is judged by where it leads: this one stays under the root, so it is
            // accepted, and the resolved path keeps the alias rather than its target.
            Directory.CreateSymbolicLink(Path.Combine(root, "alias"), Path.Combine(root, "inside"));

            var error = Assert.Throws<ContentLoadException>(() => ContentFolder.Resolve(root, "elsewhere/x.json"));
            Assert.Contains("link", error.Message);
            Assert.Equal(Path.Combine(root, "alias", "x.json"), ContentFolder.Resolve(root, "alias/x.json"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Links_that_lead_round_in_a_loop_are_refused()
    {
        string root = Directory.CreateTempSubdirectory("golf-content-").FullName;
        try
        {
            // Each link names the other, so following them never reaches a real file.
            File.CreateSymbolicLink(Path.Combine(root, "a.json"), Path.Combine(root, "b.json"));
            File.CreateSymbolicLink(Path.Combine(root, "b.json"), Path.Combine(root, "a.json"));

            var error = Assert.Throws<ContentLoadException>(() => ContentFolder.Resolve(root, "a.json"));
            Assert.Contains("link", error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_repository_content_folder_is_found_and_read()
    {
        Assert.True(File.Exists(Path.Combine(ContentFolder.Root, "README.md")));
        Assert.Contains("resource path", ContentFolder.ReadAllText("README.md"));
        var missing = Assert.Throws<ContentLoadException>(() => ContentFolder.ReadAllText("no/such.json"));
        Assert.Contains("no such file", missing.Message);
    }
}

public sealed class ScenesListTests
{
    [Fact]
    public void The_built_in_scene_list_loads_and_names_only_scenes_that_exist()
    {
        ScenesList list = SceneFileSource.BuiltInScenes;
        Assert.Equal(ScenesList.RESOURCE_PATH, list.ResourcePath);
        var source = new SceneFileSource();
        // A listed scene without a file would otherwise show up only when something tried to load
        // it.
        Assert.All(list.builtInScenes, scene => Assert.True(source.Contains(scene), $"no file for built-in scene '{scene}'"));
    }
}
