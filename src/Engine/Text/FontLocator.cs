using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;
using TetherArena.Engine.Content;
using TetherArena.Engine.Diagnostics;

namespace TetherArena.Engine.Text;

/// <summary>
/// Finds the fonts for the game's text: first the game's own faces in the content's "Fonts"
/// folder (in name order: a Latin face, then a Chinese one cut to the characters the game's
/// texts and names use; a "fonts.json" there may give the face of a collection:
/// <c>{"NotoSansCJK-Regular.ttc": 2}</c>), then a Latin face and a CJK face of the system
/// (fontconfig on Linux, the Fonts folder on Windows, the system font folders on macOS), which
/// draw what the shipped faces lack, such as a name a player typed in another script (and so
/// are read only when a character is first looked for in them, see <see cref="FontFace.IsRead"/>).
/// Faces of collections are extracted so the rasteriser can open them, and every face's
/// vertical metrics are set so that a font size is its em (<see cref="FontMetricsNormalizer"/>).
/// </summary>
public sealed class FontLocator
{
    /// <summary>The resource folder of the game's own fonts.</summary>
    public const string OverrideFolder = "Fonts";

    private static readonly string[] FontExtensions = { ".ttf", ".otf", ".ttc", ".otc" };

    private readonly ContentStore? _content;
    private readonly Log? _log;

    public FontLocator(ContentStore? content, Log? log)
    {
        _content = content;
        _log = log;
    }

    /// <summary>Looks on the system too (off: only the content's fonts).</summary>
    public bool SearchSystem { get; set; } = true;

    /// <summary>The faces found, in fallback order (empty when there are none).</summary>
    public FontSet Locate()
    {
        var faces = new List<FontFace>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, index) in OverrideFiles())
        {
            Add(faces, seen, file, index);
        }
        if (SearchSystem)
        {
            // The system's faces come last: they are read when a character is first looked for
            // in them, which only a character the faces before them lack does.
            foreach (var (file, index) in SystemCandidates(cjk: false))
            {
                if (AddUnread(faces, seen, file, index))
                {
                    break;
                }
            }
            foreach (var (file, index) in SystemCandidates(cjk: true))
            {
                if (AddUnread(faces, seen, file, index))
                {
                    break;
                }
            }
        }
        return new FontSet(faces);
    }

    private bool Add(List<FontFace> faces, HashSet<string> seen, string file, int index)
    {
        if (!IsNew(seen, file, index))
        {
            return false;
        }
        if (Read(file, index) is not { } face)
        {
            return false;
        }
        faces.Add(new FontFace(face.Source, face.Data));
        return true;
    }

    /// <summary>Puts a face in the chain that is read when a character is first looked for in it; one that then cannot be read has no characters.</summary>
    private bool AddUnread(List<FontFace> faces, HashSet<string> seen, string file, int index)
    {
        if (!IsNew(seen, file, index))
        {
            return false;
        }
        // Its name says whether it is a collection's face, which the file's first bytes tell; its
        // line metrics (asked of every face at every size drawn) are read from its own tables.
        var source = Path.GetFileName(file);
        (short, short, short)? metrics;
        try
        {
            using var stream = File.OpenRead(file);
            var header = new byte[12];
            var isCollection = TrueTypeCollection.IsCollection(header.AsSpan(0, stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false)));
            if (isCollection)
            {
                source = $"{source}#{index}";
            }
            metrics = FontMetricsNormalizer.VerticalMetrics(stream, isCollection ? index : 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Font '{file}' (face {index}) cannot be used: {e.Message}");
            return false;
        }
        faces.Add(new FontFace(source, () =>
        {
            var face = Read(file, index)?.Data;
            if (face != null)
            {
                _log?.Info($"Font '{source}' read for a character the faces before it lack.");
            }
            return face;
        }, metrics));
        return true;
    }

    private static bool IsNew(HashSet<string> seen, string file, int index) =>
        // Already in the chain (fontconfig answers its best match even when it lacks the script): look further.
        File.Exists(file) && seen.Add(file + "#" + index);

    /// <summary>A font file's face, extracted from a collection and scaled to its em; null (and a warning) when it cannot be used.</summary>
    private (string Source, byte[] Data)? Read(string file, int index)
    {
        try
        {
            var data = File.ReadAllBytes(file);
            var isCollection = TrueTypeCollection.IsCollection(data);
            var face = FontMetricsNormalizer.ScaleToEm(TrueTypeCollection.ExtractFace(data, isCollection ? index : 0));
            return (isCollection ? $"{Path.GetFileName(file)}#{index}" : Path.GetFileName(file), face);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            _log?.Warning($"Font '{file}' (face {index}) cannot be used: {e.Message}");
            return null;
        }
    }

    private IEnumerable<(string File, int Index)> OverrideFiles()
    {
        if (_content == null || !_content.FolderExists(OverrideFolder))
        {
            yield break;
        }
        var faceIndex = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        var settings = _content.LoadText(OverrideFolder + "/fonts");
        if (settings != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(settings);
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                    {
                        faceIndex[p.Name] = i;
                    }
                }
            }
            catch (JsonException e)
            {
                _log?.Warning($"{OverrideFolder}/fonts.json cannot be read: {e.Message}");
            }
        }
        foreach (var file in _content.ListFiles(OverrideFolder, FontExtensions))
        {
            yield return (file, faceIndex.TryGetValue(Path.GetFileName(file), out var i) ? i : 0);
        }
    }

    private IEnumerable<(string File, int Index)> SystemCandidates(bool cjk)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            var names = cjk ? new[] { "msyh.ttc", "Deng.ttf", "simhei.ttf", "msjh.ttc", "simsun.ttc" } : new[] { "segoeui.ttf", "arial.ttf", "tahoma.ttf" };
            foreach (var n in names)
            {
                yield return (Path.Combine(dir, n), 0);
            }
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            var names = cjk
                ? new[] { "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/Hiragino Sans GB.ttc", "/System/Library/Fonts/STHeiti Light.ttc", "/Library/Fonts/Arial Unicode.ttf" }
                : new[] { "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Helvetica.ttc" };
            foreach (var n in names)
            {
                yield return (n, 0);
            }
            yield break;
        }
        var (ran, match) = FontConfigMatch(cjk ? "sans-serif:lang=zh-cn" : "sans-serif:lang=en");
        if (match is { } m)
        {
            yield return m;
        }
        if (ran)
        {
            // Fontconfig knows the user's fonts: a face it does not offer is not one to use.
            yield break;
        }
        // Without fontconfig, the usual places of Debian's packages.
        if (cjk)
        {
            yield return ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2);
            yield return ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0);
            yield return ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0);
        }
        else
        {
            yield return ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0);
            yield return ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", 0);
        }
    }

    /// <summary>Fontconfig's best match for a pattern; Ran is false when fc-match could not be run.</summary>
    private static (bool Ran, (string File, int Index)? Match) FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}|%{index}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return (false, null);
            }
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000) || process.ExitCode != 0)
            {
                return (false, null);
            }
            var parts = output.Trim().Split('|');
            if (parts.Length == 2 && parts[0].Length > 0 && int.TryParse(parts[1], out var index))
            {
                return (true, (parts[0], index));
            }
            return (true, null);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return (false, null);
        }
    }
}
