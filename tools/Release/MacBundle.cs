/*
 * Copies a published program into the folder layout of a macOS application. Lay splits the
 * published entries between Contents/MacOS and Contents/Resources, then adds the icon, the
 * property list that InfoPlist builds, and PkgInfo. It leaves the published folder as it was,
 * because ReleaseBuilder.Stage reads the deps.json there afterwards to gather the licences. The
 * program and icon names Lay writes must agree with those in the property list.
 */
using System.Security;

namespace TetherArena.Tools.Release;

/// <summary>
/// The macOS application bundle: TetherArena.app/Contents with Info.plist, the program and its
/// libraries in MacOS, the icon and the game's content in Resources (the game looks for its
/// content there when it runs from Contents/MacOS).
/// </summary>
public static class MacBundle
{
    public const string BundleName = "TetherArena.app";

    public const string Identifier = "net.tetherarena.TetherArena";

    /// <summary>Lays out <paramref name="app"/> from a published folder (its "content" folder moves to Resources).</summary>
    public static void Lay(string publish, string app, string version, string icns, string displayName)
    {
        var contents = Path.Combine(app, "Contents");
        var macos = Path.Combine(contents, "MacOS");
        var resources = Path.Combine(contents, "Resources");
        Directory.CreateDirectory(macos);
        Directory.CreateDirectory(resources);
        foreach (var entry in Directory.GetFileSystemEntries(publish))
        {
            var name = Path.GetFileName(entry);
            if (Directory.Exists(entry))
            {
                // Only a top-level folder named exactly "content" goes to Resources, and it keeps
                // its name: content/Config becomes Contents/Resources/content/Config. Other
                // folders stay beside the program.
                ReleaseBuilder.CopyTree(entry, Path.Combine(name == "content" ? resources : macos, name));
            }
            else
            {
                File.Copy(entry, Path.Combine(macos, name), overwrite: true);
            }
        }
        // Must follow the copy, because on Unix it sets the mode of the file itself. The path is
        // the one inside the bundle, since Archive.Pack looks marked files up by full path.
        Archive.MarkExecutable(Path.Combine(macos, "TetherArena"));
        File.Copy(icns, Path.Combine(resources, "TetherArena.icns"), overwrite: true);
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version, displayName));
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
    }

    public static string InfoPlist(string version, string displayName)
    {
        // Without the escaping, an ampersand or angle bracket in the name or version would break
        // the XML.
        string S(string s) => SecurityElement.Escape(s);
        // The indentation of the closing quotes is stripped from each line, so the XML declaration
        // starts at the first character, as XML requires.
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleDevelopmentRegion</key><string>en</string>
              <key>CFBundleDisplayName</key><string>{S(displayName)}</string>
              <key>CFBundleExecutable</key><string>TetherArena</string>
              <key>CFBundleIconFile</key><string>TetherArena.icns</string>
              <key>CFBundleIdentifier</key><string>{Identifier}</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>CFBundleName</key><string>TetherArena</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleShortVersionString</key><string>{S(version)}</string>
              <key>CFBundleVersion</key><string>{S(version)}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
              <key>LSMinimumSystemVersion</key><string>12.0</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """;
    }
}
