using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Loads the sprites of a content folder: every PNG file, with optional settings per file
/// from a "sprites.json" beside them (<c>{"Role0002.png":{"ppu":85,"pivot":[0.5,0.5],"border":[l,b,r,t]}}</c>).
/// Folders are read once and cached.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>
    /// The most pixels a picture may have on a side. Pictures are decoded whole (with their
    /// smaller copies) on the graphics device: a 12000-pixel one would take gigabytes.
    /// </summary>
    public const int MaxSide = 4096;

    private int _textureKeys;

    private readonly Content.ContentStore _content;
    private readonly Dictionary<string, Sprite[]> _folders = new(StringComparer.Ordinal);

    public SpriteLibrary(Content.ContentStore content) => _content = content;

    /// <summary>All sprites of a folder ("Textures/Sprites/Role"), sorted by name; empty when the folder is missing.</summary>
    /// <exception cref="InvalidDataException">The folder's sprites.json is damaged, or a picture is not a PNG file or is larger than <see cref="MaxSide"/> on a side (the message names the file).</exception>
    public Sprite[] LoadFolder(string resourceFolder)
    {
        if (_folders.TryGetValue(resourceFolder, out var cached))
        {
            return cached;
        }
        var settings = ReadSettings(_content.FullPath(resourceFolder + "/sprites", ".json"), resourceFolder + "/sprites.json");
        var list = new List<Sprite>();
        foreach (var file in _content.ListFiles(resourceFolder, ".png"))
        {
            var (w, h) = ReadPngSize(file);
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
            {
                throw new InvalidDataException($"{resourceFolder}/{Path.GetFileName(file)}: the picture is {w}×{h} pixels; it must be 1 to {MaxSide} pixels on a side.");
            }
            var sprite = new Sprite(Path.GetFileName(file), file, w, h) { TextureKey = ++_textureKeys };
            if (settings.TryGetValue(sprite.Name, out var s))
            {
                s.Apply(sprite);
            }
            list.Add(sprite);
        }
        var array = list.ToArray();
        _folders[resourceFolder] = array;
        return array;
    }

    /// <summary>The sprite of a folder whose name (with ".png") equals <paramref name="name"/>, or null.</summary>
    public Sprite? Find(string resourceFolder, string name)
    {
        foreach (var s in LoadFolder(resourceFolder))
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>
    /// Reads every picture of a folder to its end, chunk by chunk (no pixel is decoded): a PNG
    /// cut short (a copy that stopped half way) has a sound header, passes <see cref="LoadFolder"/>
    /// and would only fail when drawn, as a blank sprite.
    /// </summary>
    /// <exception cref="InvalidDataException">A picture is damaged (the message names the file).</exception>
    public void CheckWhole(string resourceFolder)
    {
        foreach (var file in _content.ListFiles(resourceFolder, ".png"))
        {
            if (PngDamage(file) is { } why)
            {
                throw new InvalidDataException($"{resourceFolder}/{Path.GetFileName(file)}: the picture is damaged ({why}).");
            }
        }
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // What is wrong with a PNG file's layout of chunks (length, type, data, check sum), or null.
    private static string? PngDamage(string file)
    {
        using var fs = File.OpenRead(file);
        Span<byte> head = stackalloc byte[8];
        if (fs.Read(head) != 8 || !head.SequenceEqual(PngSignature))
        {
            return "it is not a PNG file";
        }
        var hasData = false;
        while (true)
        {
            if (fs.Length - fs.Position < 12)
            {
                return "it ends before its last chunk";
            }
            fs.ReadExactly(head);
            var size = BinaryPrimitives.ReadUInt32BigEndian(head);
            var type = System.Text.Encoding.ASCII.GetString(head[4..]);
            if (size > fs.Length - fs.Position - 4)
            {
                return $"its {type} chunk runs past the end of the file";
            }
            if (type == "IEND")
            {
                return hasData ? null : "it holds no picture data";
            }
            hasData |= type == "IDAT";
            fs.Seek(size + 4, SeekOrigin.Current);
        }
    }

    /// <summary>Width and height from a PNG file's header.</summary>
    public static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(header) != 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
        {
            throw new InvalidDataException($"'{file}' is not a PNG file.");
        }
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }

    private static Dictionary<string, SpriteSettings> ReadSettings(string file, string name)
    {
        if (!File.Exists(file))
        {
            return new Dictionary<string, SpriteSettings>(StringComparer.Ordinal);
        }
        try
        {
            return ParseSettings(File.ReadAllText(file));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException($"{name}: the settings are not valid ({e.Message}).", e);
        }
    }

    private static Dictionary<string, SpriteSettings> ParseSettings(string text)
    {
        var result = new Dictionary<string, SpriteSettings>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(text, Storage.StrictJson.Options);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var s = new SpriteSettings();
            if (p.Value.TryGetProperty("ppu", out var ppu))
            {
                s.PixelsPerUnit = ppu.GetSingle();
            }
            if (p.Value.TryGetProperty("pivot", out var pivot))
            {
                s.Pivot = new Vector2(pivot[0].GetSingle(), pivot[1].GetSingle());
            }
            if (p.Value.TryGetProperty("border", out var b))
            {
                s.Border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            }
            result[p.Name] = s;
        }
        return result;
    }

    private sealed class SpriteSettings
    {
        public float? PixelsPerUnit;
        public Vector2? Pivot;
        public Vector4? Border;

        public void Apply(Sprite sprite)
        {
            if (PixelsPerUnit is { } ppu)
            {
                sprite.PixelsPerUnit = ppu;
            }
            if (Pivot is { } pivot)
            {
                sprite.Pivot = pivot;
            }
            if (Border is { } border)
            {
                sprite.Border = border;
            }
        }
    }
}
