using TetherArena.Tools.SpriteGen;

// Paints every sprite of the game from vector shapes and writes them under content/Textures/Sprites,
// plus a contact sheet in docs/art, and the game icon under src/Desktop/Icon (--icon-only: that alone). Same machine, same fonts: the same bytes every run.
var root = FindRepositoryRoot(AppContext.BaseDirectory) ?? FindRepositoryRoot(Environment.CurrentDirectory)
    ?? throw new InvalidOperationException("TetherArena.sln not found above the tool or the current folder.");

// The game icon (the window's, the executable's, the desktop entry's and the macOS bundle's).
var iconFolder = Path.Combine(root, "src", "Desktop", "Icon");
IconFiles.WriteAll(iconFolder);
if (args.Contains("--icon-only"))
{
    Console.WriteLine($"icon written under {iconFolder}");
    return 0;
}

var fonts = Fonts.Find();
var set = new SpriteSet();
RolePainter.PaintAll(set);
WeaponPainter.PaintAll(set);
MonsterPainter.PaintAll(set);
UiPainter.PaintAll(set, fonts);

var spritesRoot = Path.Combine(root, "content", "Textures", "Sprites");
set.Write(spritesRoot);
var sheet = Path.Combine(root, "docs", "art", "contact-sheet.png");
ContactSheet.Write(set, fonts, sheet);
Console.WriteLine($"{set.Entries.Count} sprites written under {spritesRoot}; contact sheet {sheet}");
return 0;

static string? FindRepositoryRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "TetherArena.sln")))
        {
            return dir.FullName;
        }
    }
    return null;
}
