/*
 * Derives which source folders depend on which by scanning the text of the C# files, with no
 * compiler involved. DeriveEdges reads each file, has CodeOnly blank its comments and literals,
 * and makes two passes: TopLevelTypes first maps each type name to the folders declaring it, then
 * each identifier in the code is looked up in that map. The passes can't be merged, since a file
 * may name a type whose declaration is read later. One test compares the result for the real
 * sources with the table; the other runs the same derivation on a small temporary tree with a
 * known answer.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Golf.Tests;

/// <summary>
/// Keeps the dependencies between the game's subsystem folders (src/Golf/*) visible: the edges are
/// derived from the sources and must match the table below, so a new dependency between subsystems
/// shows in review as a one-line change to the table (and to the code map in README.md).
/// <para>Every folder shares one namespace, so the edges come from names: a file in folder A that
/// names a top-level type declared in folder B gives the edge A -> B. Comments and string literals
/// do not count, nor a name after a dot (a member, not a type).</para>
/// </summary>
public sealed class CodeMapTests
{
    /// <summary>Today's folder-to-folder edges of src/Golf, "from -> to".</summary>
    private static readonly string[] Edges =
    [
        "bots -> course",
        "bots -> economy",
        "bots -> foundation",
        "bots -> match",
        "bots -> net",
        "bots -> physics",
        "bots -> protocol",
        "bots -> screens",
        "bots -> services",
        "bots -> shot",
        "bots -> ui",
        "course -> bots",
        "course -> economy",
        "course -> foundation",
        "course -> match",
        "course -> net",
        "course -> physics",
        "course -> screens",
        "course -> services",
        "course -> shot",
        "course -> ui",
        "economy -> course",
        "economy -> foundation",
        "economy -> match",
        "economy -> net",
        "economy -> protocol",
        "economy -> screens",
        "economy -> services",
        "economy -> ui",
        "foundation -> services",
        "match -> bots",
        "match -> course",
        "match -> economy",
        "match -> foundation",
        "match -> net",
        "match -> physics",
        "match -> protocol",
        "match -> screens",
        "match -> services",
        "match -> shot",
        "match -> ui",
        "net -> bots",
        "net -> course",
        "net -> economy",
        "net -> foundation",
        "net -> match",
        "net -> screens",
        "net -> services",
        "net -> ui",
        "physics -> bots",
        "physics -> course",
        "physics -> economy",
        "physics -> foundation",
        "physics -> match",
        "physics -> net",
        "physics -> screens",
        "physics -> services",
        "screens -> bots",
        "screens -> course",
        "screens -> economy",
        "screens -> foundation",
        "screens -> match",
        "screens -> net",
        "screens -> protocol",
        "screens -> services",
        "screens -> shot",
        "screens -> ui",
        "services -> course",
        "services -> foundation",
        "services -> match",
        "services -> net",
        "services -> physics",
        "services -> screens",
        "shot -> course",
        "shot -> economy",
        "shot -> foundation",
        "shot -> match",
        "shot -> net",
        "shot -> physics",
        "shot -> protocol",
        "shot -> screens",
        "shot -> services",
        "shot -> ui",
        "ui -> course",
        "ui -> economy",
        "ui -> foundation",
        "ui -> match",
        "ui -> net",
        "ui -> physics",
        "ui -> services",
        "ui -> shot",
    ];

    /// <summary>
    /// Reads the sources from disk at run time, so it needs the repository around the test
    /// binaries, not only the built assembly.
    /// </summary>
    [Fact]
    public void Folder_edges_match_the_table()
    {
        SortedSet<string> derived = DeriveEdges(SourceRoot());
        // Both sides are sets, so the table's order and a repeated row don't affect the result;
        // only a missing or extra edge fails.
        var table = new SortedSet<string>(Edges);
        string[] missing = derived.Except(table).ToArray();
        string[] stale = table.Except(derived).ToArray();
        Assert.True(missing.Length == 0 && stale.Length == 0,
            $"New edges (add them to the table and the code map): {string.Join(", ", missing)}; " +
            $"edges that no longer exist (remove them): {string.Join(", ", stale)}");
    }

    /// <summary>
    /// Alpha in Beta.cs gives b -&gt; a, while Gamma appears there only in a comment, in a string
    /// and after a dot. Nested in Gamma.cs is not a top-level type, so c gets no edge. Epsilon
    /// names Delta, whose file in c/sub counts as folder c, and Alpha, which counts although the
    /// Nested after its dot does not.
    /// </summary>
    [Fact]
    public void Derivation_sees_types_and_ignores_comments_strings_and_members()
    {
        string root = Directory.CreateTempSubdirectory("code-map-").FullName;
        try
        {
            Write(root, "a/Alpha.cs", "namespace Golf;\npublic class Alpha { public class Nested { } }\n");
            Write(root, "b/Beta.cs", "namespace Golf;\n/// <see cref=\"Gamma\"/>\npublic class Beta { Alpha? a; string s = \"Gamma\"; int n = x.Gamma; }\n");
            Write(root, "c/Gamma.cs", "namespace Golf;\npublic struct Gamma { /* Beta */ Nested? n; }\n");
            Write(root, "c/sub/Delta.cs", "namespace Golf;\npublic enum Delta { One }\n// Alpha\n");
            Write(root, "d/Epsilon.cs", "namespace Golf;\npublic record Epsilon(Delta D) { Alpha.Nested? n; }\n");

            Assert.Equal(["b -> a", "d -> a", "d -> c"], DeriveEdges(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Write(string root, string path, string text)
    {
        string full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private static string SourceRoot()
    {
        // Climbs from the test binaries' folder towards the drive's root; the first folder holding
        // the solution file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Golf.slnx"))) return Path.Combine(dir.FullName, "src", "Golf");
        throw new InvalidOperationException("The repository root (Golf.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Both alternatives capture into the same group, so callers read "name" whichever matched. The
    /// optional struct or class after record is taken greedily: "record struct Foo" yields Foo, not
    /// struct. A delegate's name is the word just before its "&lt;" or "(", after the return type.
    /// </summary>
    private static readonly Regex Declaration = new(
        @"\b(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?)\s+(?<name>[A-Za-z_]\w*)|\bdelegate\s+[\w<>\[\]?,.\s]+?\s+(?<name>[A-Za-z_]\w*)\s*[<(]",
        RegexOptions.Compiled);

    /// <summary>
    /// Matches language keywords and local names too; they drop out later because only names found
    /// in the declaration map can give an edge.
    /// </summary>
    private static readonly Regex Identifier = new(@"\b(?<name>[A-Za-z_]\w*)", RegexOptions.Compiled);

    // Words the declaration pattern can meet after "class" or "struct" in a generic constraint.
    private static readonly HashSet<string> Keywords = ["where", "new", "notnull", "unmanaged", "default", "allows"];

    /// <summary>The edges between the top folders under root, from the C# sources (bin and obj skipped).</summary>
    internal static SortedSet<string> DeriveEdges(string root)
    {
        var files = new List<(string Folder, string Code)>();
        foreach (string path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // The first part of the relative path is the subsystem, however deep the file lies. A
            // file directly under root has a single part, belongs to no folder and is left out.
            string[] parts = Path.GetRelativePath(root, path).Split(Path.DirectorySeparatorChar);
            if (parts.Length < 2 || parts.Contains("bin") || parts.Contains("obj")) continue;
            files.Add((parts[0], CodeOnly(File.ReadAllText(path))));
        }

        // Names map to a set of folders because the same name may be declared in several, as with
        // a partial type or two unrelated types.
        var declaredIn = new Dictionary<string, HashSet<string>>();
        foreach ((string folder, string code) in files)
            foreach (string name in TopLevelTypes(code))
            {
                if (!declaredIn.TryGetValue(name, out HashSet<string>? folders)) declaredIn[name] = folders = new HashSet<string>();
                folders.Add(folder);
            }

        // Ordinal order doesn't vary with the machine's culture, and the temporary-tree test
        // compares the edges as an ordered list.
        var edges = new SortedSet<string>(StringComparer.Ordinal);
        foreach ((string folder, string code) in files)
            foreach (Match m in Identifier.Matches(code))
            {
                if (!IsNameStart(code, m.Groups["name"].Index)) continue;
                // A folder that declares the name itself gets no edge for it, even if other
                // folders declare it too; the name is taken as its own.
                if (!declaredIn.TryGetValue(m.Groups["name"].Value, out HashSet<string>? folders) || folders.Contains(folder)) continue;
                foreach (string other in folders) edges.Add($"{folder} -> {other}");
            }
        return edges;
    }

    // A name that follows a dot (whitespace between allowed) is a member access or a qualified name's tail.
    private static bool IsNameStart(string code, int index)
    {
        // Skipping whitespace, line breaks included, keeps a chained call's member recognised when
        // its dot ends the line above.
        int i = index - 1;
        while (i >= 0 && char.IsWhiteSpace(code[i])) i--;
        return i < 0 || code[i] != '.';
    }

    /// <summary>The names of the types declared outside any braces other than a namespace block's.</summary>
    private static IEnumerable<string> TopLevelTypes(string code)
    {
        // Holds the brace depth in force before each character, so the depth of any declaration
        // can be read off at its match index.
        var depthAt = new int[code.Length + 1];
        int depth = 0, namespaceDepth = 0;
        for (int i = 0; i < code.Length; i++)
        {
            depthAt[i] = depth;
            if (code[i] == '{')
            {
                // The test must come before depth is raised. In "namespace A { class B { class C"
                // the first brace makes namespaceDepth 1, so B at depth 1 is top-level and C at
                // depth 2 is not. With a file-scoped namespace it stays 0. It isn't lowered at a
                // closing brace, so a second namespace block beside the first uses the same level.
                if (depth == namespaceDepth && PrecededByNamespace(code, i)) namespaceDepth++;
                depth++;
            }
            else if (code[i] == '}') depth = Math.Max(0, depth - 1);
        }
        foreach (Match m in Declaration.Matches(code))
            if (depthAt[m.Index] <= namespaceDepth && !Keywords.Contains(m.Groups["name"].Value)) yield return m.Groups["name"].Value;
    }

    private static bool PrecededByNamespace(string code, int brace)
    {
        // The text between the last ";" or "}" and the brace must be a namespace header and
        // nothing more. For "using X; namespace Golf {" that text is " namespace Golf ", which
        // matches; a class header doesn't. If neither mark is found, both indexes are -1 and the
        // text starts at 0.
        int lineStart = code.LastIndexOf(';', Math.Max(0, brace - 1));
        int close = code.LastIndexOf('}', Math.Max(0, brace - 1));
        string head = code[(Math.Max(lineStart, close) + 1)..brace];
        return Regex.IsMatch(head, @"^\s*namespace\s+[\w.]+\s*$");
    }

    /// <summary>The code with comments, string and character literals blanked out (line breaks kept).</summary>
    internal static string CodeOnly(string source)
    {
        var sb = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            // Comments and literals are recognised in one scan, so whichever opens first hides the
            // other: "//" inside a string starts no comment, and a quote inside a comment starts
            // no string.
            char c = source[i];
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < source.Length && source[i] != '\n') i++;
            }
            else if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                // The space keeps the words on either side apart, which would otherwise fuse into
                // one identifier.
                sb.Append(' ');
            }
            else if (c == '"' || c == '\'' || ((c == '@' || c == '$') && (next == '"' || next == '@' || next == '$')))
            {
                i = SkipLiteral(source, i);
                sb.Append(' ');
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns the index just past the literal that starts at i, which must be on a prefix
    /// character or the opening quote. An unclosed literal ends at the end of the text.
    /// </summary>
    private static int SkipLiteral(string s, int i)
    {
        bool verbatim = false;
        while (s[i] == '@' || s[i] == '$')
        {
            verbatim |= s[i] == '@';
            i++;
        }
        char quote = s[i];
        int run = 0;
        while (i + run < s.Length && s[i + run] == quote) run++;
        // Two quotes are an empty string, not a raw one, and are left to the loop below.
        if (quote == '"' && run >= 3)
        {
            // A raw string ends at the first run of as many quotes.
            int end = s.IndexOf(new string('"', run), i + run, StringComparison.Ordinal);
            return end < 0 ? s.Length : end + run;
        }
        for (i++; i < s.Length; i++)
        {
            // Jumps over the escaped character, so "a\"b" doesn't end at its middle quote. In a
            // verbatim string a backslash is ordinary text.
            if (!verbatim && s[i] == '\\') i++;
            else if (s[i] == quote)
            {
                // A doubled quote in a verbatim string stands for one quote, so the literal goes
                // on.
                if (verbatim && i + 1 < s.Length && s[i + 1] == quote) i++;
                else return i + 1;
            }
        }
        return s.Length;
    }
}
