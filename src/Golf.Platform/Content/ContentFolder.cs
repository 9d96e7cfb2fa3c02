namespace Golf.Platform;

/// <summary>
/// Where the game's content lives and the one way into it. Resource paths are relative, use "/"
/// between segments and never leave the folder: absolute paths, "..", "." and empty segments,
/// backslashes, and symbolic links that lead outside or cannot be followed are refused with a
/// <see cref="ContentLoadException"/>.
///
/// The folder is, in this order: the one set through <see cref="Root"/> (tests, a command-line
/// option); "content" next to the executable (the desktop project copies the repository's content/
/// there at build); or, walking up from the executable, the content/ beside the repository's Golf.slnx
/// (test runs from the build tree).
/// </summary>
public static class ContentFolder
{
    private static string? root;
    private static (string Root, string Real)? realRoot;

    /// <summary>
    /// The content folder as a full path with no trailing separator. Setting it (null locates it
    /// again) forgets every resource loaded from the previous folder.
    /// </summary>
    public static string Root
    {
        get => root ??= Locate();
        set
        {
            root = value is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
            Resources.ForgetLoaded();
        }
    }

    /// <summary>
    /// The full path of relativePath inside the content folder, after checking that it stays inside.
    /// The file need not exist.
    /// </summary>
    public static string Resolve(string relativePath) => Resolve(Root, relativePath);

    /// <summary><see cref="Resolve(string)"/> inside another folder (a full path without trailing separator).</summary>
    public static string Resolve(string root, string relativePath)
    {
        string? problem = CheckRelative(relativePath);
        if (problem != null) throw new ContentLoadException(relativePath ?? "(null)", null, problem);

        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!IsInside(full, root))
            throw new ContentLoadException(relativePath, null, "the path leads outside the content folder");
        bool inside;
        try
        {
            inside = IsInside(RealPath(full), RealRoot(root));
        }
        catch (IOException e)
        {
            // A loop of links, or one the system refuses to follow.
            throw new ContentLoadException(relativePath, null, $"a link on the path cannot be followed: {e.Message}", e);
        }
        if (!inside)
            throw new ContentLoadException(relativePath, null, "the path leads outside the content folder through a link");
        return full;
    }

    /// <summary>The whole text of the file at relativePath inside the content folder (UTF-8).</summary>
    public static string ReadAllText(string relativePath)
    {
        string full = Resolve(relativePath);
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException(relativePath, null, e is FileNotFoundException or DirectoryNotFoundException
                ? "no such file in the content folder"
                : e.Message, e);
        }
    }

    /// <summary>Whether a file exists at relativePath inside the content folder (false for a refused path).</summary>
    public static bool Exists(string relativePath)
    {
        try
        {
            return File.Exists(Resolve(relativePath));
        }
        catch (ContentLoadException)
        {
            return false;
        }
    }

    private static string? CheckRelative(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "the path is empty";
        if (path.Contains('\\')) return "use '/' between the segments of a resource path";
        if (path.Contains('\0')) return "the path holds a NUL character";
        if (path[0] == '/' || Path.IsPathRooted(path) || path.StartsWith('~'))
            return "absolute paths are not allowed";
        foreach (string segment in path.Split('/'))
        {
            if (segment == "..") return "'..' is not allowed in a resource path";
            if (segment.Length == 0 || segment == ".") return "the path has an empty or '.' segment";
        }
        return null;
    }

    private static bool IsInside(string full, string root) =>
        full.Length > root.Length && full.StartsWith(root, StringComparison.Ordinal) &&
        full[root.Length] == Path.DirectorySeparatorChar;

    private static string RealRoot(string root)
    {
        if (realRoot is { } cached && cached.Root == root) return cached.Real;
        string real = RealPath(root);
        realRoot = (root, real);
        return real;
    }

    // The path with every symbolic link along it followed, as far as the path exists.
    private static string RealPath(string full)
    {
        string? parent = Path.GetDirectoryName(full);
        string current = parent is null ? full : Path.Combine(RealPath(parent), Path.GetFileName(full));
        FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
        if (info.Exists && info.LinkTarget != null)
        {
            FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target != null) return RealPath(Path.GetFullPath(target.FullName));
        }
        return current;
    }

    private static string Locate()
    {
        string baseDirectory = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        string beside = Path.Combine(baseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (string? dir = baseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content");
            if (File.Exists(Path.Combine(dir, "Golf.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        throw new ContentLoadException("content", null,
            $"no content folder: neither {beside} nor a repository's content/ above {baseDirectory}");
    }
}
