using System.Collections;
using System.Globalization;
using System.Text;
using Golf.Platform;

namespace Golf.TestSupport;

/// <summary>
/// Bakes each course's distance-to-hole graph into its scene file: the course is opened headless
/// beside "Managers" with its stored nodes emptied, so the graph builds itself at start against the
/// course's own collision world exactly as a course without a baked graph does in a match, and the
/// nodes it grew replace the file's "nodes" array. The rest of the file is left as it is.
/// </summary>
public static class CourseGraphBaker
{
    /// <summary>Our courses with a graph to bake.</summary>
    public static readonly string[] Courses = ["Course01", "Course02", "Course03", "Course04", "Course05", "Course06"];

    private const string GraphType = "\"type\": \"DistanceToHoleGraph\"";

    /// <summary>The course's scene file inside content/: a built-in scene, else a downloadable level.</summary>
    public static string FileOf(string scene)
    {
        string builtIn = SceneFileSource.FileOf(scene);
        return ContentFolder.Exists(builtIn) ? builtIn : $"levels/{scene}.json";
    }

    /// <summary>Builds the course's graph afresh and writes its nodes into the scene file; the count of nodes.</summary>
    public static int Bake(string scene)
    {
        List<DistanceToHoleGraph.Node> nodes = Open(scene, fresh: true, _ => { }).nodes;
        string path = ContentFolder.Resolve(FileOf(scene));
        File.WriteAllText(path, SpliceNodes(File.ReadAllText(path), Format(nodes)));
        return nodes.Count;
    }

    /// <summary>
    /// Opens the course headless (with its nodes emptied when fresh, so the graph builds at start),
    /// runs inspect on it while it is loaded, and returns its graph. No other headless host may be alive.
    /// </summary>
    public static DistanceToHoleGraph Open(string scene, bool fresh, Action<DistanceToHoleGraph> inspect)
    {
        GC.KeepAlive(typeof(Level).Assembly);
        using var host = new HeadlessHost(new Source(fresh ? scene : null));
        SceneOperation managers = SceneManager.LoadSceneAsync(LevelManager.MANAGERS_SCENE_NAME, LoadSceneMode.Additive);
        if (!host.RunUntil(() => managers.IsDone, 200) || managers.Status != OperationStatus.Succeeded)
            throw new InvalidOperationException("Managers did not load: " + managers.Error);
        SceneOperation course = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        if (!host.RunUntil(() => course.IsDone, 400) || course.Status != OperationStatus.Succeeded)
            throw new InvalidOperationException(scene + " did not load: " + course.Error);
        SceneManager.SetActiveScene(course.Scene!);
        host.StepFrames(2);
        DistanceToHoleGraph graph = SceneManager.FindObjectOfType<DistanceToHoleGraph>()
            ?? throw new InvalidOperationException(scene + " has no DistanceToHoleGraph");
        inspect(graph);
        return graph;
    }

    /// <summary>The nodes as the scene file holds them, one node a line, floats written to round-trip.</summary>
    public static string Format(IReadOnlyList<DistanceToHoleGraph.Node> nodes)
    {
        if (nodes.Count == 0) return "[]";
        var text = new StringBuilder("[\n");
        for (int i = 0; i < nodes.Count; i++)
        {
            DistanceToHoleGraph.Node n = nodes[i];
            text.Append("          {\"id\": ").Append(n.id)
                .Append(", \"location\": [").Append(F(n.location.X)).Append(", ").Append(F(n.location.Y)).Append(", ").Append(F(n.location.Z))
                .Append("], \"reachable\": ").Append(n.reachable ? "true" : "false")
                .Append(", \"neighbors\": [").AppendJoin(", ", n.neighbors)
                .Append("], \"distance\": ").Append(F(n.distance)).Append('}')
                .Append(i + 1 < nodes.Count ? ",\n" : "\n");
        }
        return text.Append("        ]").ToString();
    }

    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The scene text with the graph component's "nodes" array replaced by nodesJson.</summary>
    public static string SpliceNodes(string sceneText, string nodesJson)
    {
        int component = sceneText.IndexOf(GraphType, StringComparison.Ordinal);
        if (component < 0) throw new InvalidDataException("the scene has no DistanceToHoleGraph component");
        int key = sceneText.IndexOf("\"nodes\":", component, StringComparison.Ordinal);
        if (key < 0) throw new InvalidDataException("the DistanceToHoleGraph component has no \"nodes\" field");
        int open = sceneText.IndexOf('[', key);
        int depth = 0, close = open;
        // The array holds numbers, booleans and nested arrays and objects only: no strings to skip.
        for (; close < sceneText.Length; close++)
        {
            char c = sceneText[close];
            if (c is '[' or '{') depth++;
            else if ((c is ']' or '}') && --depth == 0) break;
        }
        if (close >= sceneText.Length) throw new InvalidDataException("the \"nodes\" array is not closed");
        return string.Concat(sceneText.AsSpan(0, open), nodesJson, sceneText.AsSpan(close + 1));
    }

    // The game's scene files, the named course with its nodes emptied; a downloadable level read from content/levels.
    private sealed class Source(string? emptied) : ISceneSource
    {
        public bool Contains(string sceneName) =>
            !string.IsNullOrEmpty(sceneName) && (ContentFolder.Exists(SceneFileSource.FileOf(sceneName)) || ContentFolder.Exists($"levels/{sceneName}.json"));

        public IEnumerator Build(string sceneName, Scene scene)
        {
            string file = FileOf(sceneName);
            string text = ContentFolder.ReadAllText(file);
            if (sceneName == emptied) text = SpliceNodes(text, "[]");
            IEnumerator build = SceneFile.Read(file, Encoding.UTF8.GetBytes(text)).Build(scene, 0.2f);
            while (build.MoveNext()) yield return build.Current;
        }
    }
}
