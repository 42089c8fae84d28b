using FontStashSharp;
using TetherArena.Engine.Content;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Text;
using TetherArena.Engine.Window;

namespace TetherArena.Desktop.Tests;

/// <summary>
/// The window's font library over the game's faces and the system's unread ones: it asks every
/// face of its chain for its line metrics at each size before any character, and those come
/// without reading a face; what it lays out is what the chain read at once lays out, and only a
/// character the game's faces lack reads a system face.
/// </summary>
public sealed class UnreadFontFaceDrawingTests
{
    private const string NotoCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static FontSet Locate() => new FontLocator(new ContentStore(ContentStore.Locate()), null).Locate();

    [Fact]
    public void The_game_texts_are_laid_out_as_with_every_face_read_and_read_no_system_face()
    {
        if (!File.Exists(DejaVu) || !File.Exists(NotoCollection))
        {
            return; // needs fonts-dejavu-core and fonts-noto-cjk
        }
        var fonts = Locate();
        var atOnce = new FontSet(Locate().Faces.Select(f => new FontFace(f.Source, f.Data!)).ToList());
        Assert.Equal(4, fonts.Faces.Count);
        var log = new Log();
        using var unread = LoadedFonts.MakeDrawing(fonts, 0xFFFD, log, null)!;
        using var read = LoadedFonts.MakeDrawing(atOnce, 0xFFFD, log, null)!;
        // The title's and the lobby's texts, in both languages; the game's own faces have them all.
        var texts = new[] { "绳索竞技场", "挥舞武器，成为最后的胜者！", "开始游戏", "Tether Arena", "Swing your weapon and be the last one standing!", "Start", "v1.0.0", "Lv.12 忍者" };
        foreach (var size in new[] { 24, 44, 50, 54 })
        {
            foreach (var text in texts)
            {
                Assert.Equal(read.GetFont(size).MeasureString(text), unread.GetFont(size).MeasureString(text));
                Assert.Equal(read.GetFont(size).LineHeight, unread.GetFont(size).LineHeight);
            }
        }
        Assert.All(fonts.Faces.Skip(2), f => Assert.False(f.IsRead));

        // A name typed with a character the game's faces lack reads the system's faces.
        Assert.Equal(read.GetFont(44).MeasureString("龘 ẞ"), unread.GetFont(44).MeasureString("龘 ẞ"));
        Assert.All(fonts.Faces, f => Assert.True(f.IsRead));
    }
}
