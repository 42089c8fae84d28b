using System.Security.Cryptography;
using System.Text;

namespace Game.Replays;

/// <summary>
/// A hash of the content folder (every file's relative path and bytes, in name order): a
/// replay is played only on the content it was recorded with, since other tables or templates
/// play another match.
/// </summary>
public static class ContentHash
{
    private static readonly Dictionary<string, string> Known = new(StringComparer.Ordinal);

    /// <summary>The hash of <paramref name="root"/>, worked out once per folder and run.</summary>
    public static string Of(string root)
    {
        var full = Path.GetFullPath(root);
        lock (Known)
        {
            if (Known.TryGetValue(full, out var known))
            {
                return known;
            }
        }
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(full, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(full, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (relative, file) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        var result = Convert.ToHexString(hash.GetHashAndReset())[..16];
        lock (Known)
        {
            Known[full] = result;
        }
        return result;
    }
}
