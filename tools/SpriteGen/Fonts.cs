/*
 * Finds the typefaces by asking fontconfig's fc-match for a file and face index. Find calls Load
 * once per face; Load takes the answer from Match, or a fixed path when Match returns null. A
 * missing or unreadable font therefore changes the look of the text but does not stop the run.
 */
using System.Diagnostics;
using SkiaSharp;

namespace TetherArena.Tools.SpriteGen;

/// <summary>The system faces used for the title and the contact sheet labels: a bold Latin face and a plain one.</summary>
internal sealed class Fonts
{
    private Fonts(SKTypeface latinBold, SKTypeface label)
    {
        LatinBold = latinBold;
        Label = label;
    }

    public SKTypeface LatinBold { get; }
    public SKTypeface Label { get; }

    public static Fonts Find()
    {
        var latin = Load("DejaVu Sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        var label = Load("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        return new Fonts(latin, label);
    }

    private static SKTypeface Load(string pattern, string fallbackFile, int fallbackIndex = 0)
    {
        var (file, index) = Match(pattern) ?? (fallbackFile, fallbackIndex);
        // A missing file and one that Skia cannot load both end at the default typeface.
        if (File.Exists(file))
        {
            var face = SKTypeface.FromFile(file, index);
            if (face != null)
            {
                return face;
            }
        }
        return SKTypeface.Default;
    }

    // fontconfig knows where the faces live on this machine; without it the fixed Debian paths are used.
    private static (string File, int Index)? Match(string pattern)
    {
        try
        {
            // fc-match answers with the closest installed face, so the file may belong to another
            // family than the one asked for.
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}|%{index}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }
            // Output is read before waiting, since a child blocked on a full output pipe would not
            // exit.
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var parts = text.Split('|');
            if (p.ExitCode != 0 || parts.Length != 2 || !File.Exists(parts[0]))
            {
                return null;
            }
            return (parts[0], int.TryParse(parts[1], out var i) ? i : 0);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-match is not installed or cannot be run.
            return null;
        }
    }
}
