namespace TetherArena.Engine.Content;

/// <summary>
/// Resources by path below the content root. A resource path has no extension and uses '/'
/// ("Config/Role" is content/Config/Role.json). Text is UTF-8.
/// </summary>
public sealed class ContentStore
{
    private static readonly string[] TextExtensions = { ".json", ".txt", "" };

    public ContentStore(string rootDirectory) => RootDirectory = Path.GetFullPath(rootDirectory);

    public string RootDirectory { get; }

    /// <summary>The full file path of a resource path with the given extension.</summary>
    public string FullPath(string resourcePath, string extension = "") =>
        Path.Combine(RootDirectory, resourcePath.Replace('/', Path.DirectorySeparatorChar) + extension);

    /// <summary>The text of a text resource, or null when there is none.</summary>
    public string? LoadText(string resourcePath)
    {
        foreach (var ext in TextExtensions)
        {
            var file = FullPath(resourcePath, ext);
            if (File.Exists(file))
            {
                return File.ReadAllText(file);
            }
        }
        return null;
    }

    public bool FolderExists(string resourceFolder) => Directory.Exists(FullPath(resourceFolder));

    /// <summary>Files of a folder with one of the extensions (".png", ".wav"), sorted by name; empty when the folder is missing.</summary>
    public IReadOnlyList<string> ListFiles(string resourceFolder, params string[] extensions)
    {
        var dir = FullPath(resourceFolder);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }
        var files = Directory.GetFiles(dir)
            .Where(f => extensions.Length == 0 || extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// Finds the content folder: beside the program (a published game), in the Resources folder
    /// of a macOS application bundle (the program in Contents/MacOS, the content in
    /// Contents/Resources/content), or else the nearest "content" folder above it that holds a
    /// Config folder (a source checkout: tests, tools).
    /// </summary>
    public static string Locate(string? startDirectory = null)
    {
        var start = startDirectory ?? AppContext.BaseDirectory;
        var bundled = Path.GetFullPath(Path.Combine(start, "..", "Resources", "content"));
        if (Path.GetFileName(Path.TrimEndingDirectorySeparator(start)) == "MacOS" && Directory.Exists(Path.Combine(bundled, "Config")))
        {
            return bundled;
        }
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Config")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException($"No content folder (with a Config folder) was found at or above '{start}'.");
    }
}
