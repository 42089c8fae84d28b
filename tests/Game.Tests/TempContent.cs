using System.Buffers.Binary;

namespace TetherArena.Game.Tests;

/// <summary>A throw-away content folder for tests that need files of their own.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "tetherarena-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Config"));
    }

    public string Root { get; }

    /// <summary>Writes a resource's text ("Config/Role" becomes Config/Role.json).</summary>
    public TempContent Text(string resourcePath, string text)
    {
        var file = Path.Combine(Root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>Writes a picture file whose header gives its size (all the engine reads headless).</summary>
    public TempContent Png(string folder, string fileName, int width = 4, int height = 4)
    {
        var dir = Path.Combine(Root, folder);
        Directory.CreateDirectory(dir);
        var bytes = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(Path.Combine(dir, fileName), bytes);
        return this;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
