using FontStashSharp;
using TetherArena.Engine.Content;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Text;

namespace TetherArena.Engine.Window;

/// <summary>
/// The faces text is measured and drawn with, read on another thread while the window opens
/// (finding, reading and extracting them is a good part of the start). What the reading would
/// have logged is kept and logged by the host once it takes them.
/// </summary>
internal sealed class LoadedFonts
{
    private LoadedFonts(FontSet set, FontTextMeasurer measurer, FontSystem? drawing, GlyphCapture capture, List<(LogKind Kind, string Message)> messages, Log reading)
    {
        Reading = reading;
        Capture = capture;
        Set = set;
        Measurer = measurer;
        Drawing = drawing;
        Messages = messages;
    }

    public FontSet Set { get; }

    public FontTextMeasurer Measurer { get; }

    /// <summary>The faces ready to draw with (null when there are none); the painter owns it.</summary>
    public FontSystem? Drawing { get; }

    /// <summary>The glyphs <see cref="Drawing"/> rasterises, kept for the page's smaller copies.</summary>
    public GlyphCapture Capture { get; }

    /// <summary>What the reading logged, in order, for the host's log.</summary>
    public IReadOnlyList<(LogKind Kind, string Message)> Messages { get; }

    /// <summary>The reading's log, which a system face read later (at its first character) still writes to.</summary>
    public Log Reading { get; }

    public static LoadedFonts Load(ContentStore content)
    {
        var messages = new List<(LogKind, string)>();
        var log = new Log();
        log.MessageLogged += (message, _, kind) => messages.Add((kind, message));
        var set = new FontLocator(content, log).Locate();
        var measurer = new FontTextMeasurer(set);
        var capture = new GlyphCapture();
        var drawing = MakeDrawing(set, measurer.FaceCount > 0 ? measurer.Replacement : null, log, capture);
        return new LoadedFonts(set, measurer, drawing, capture, messages, log);
    }

    /// <param name="replacement">Drawn for a character no face has (<see cref="FontTextMeasurer.Replacement"/>, so drawing and measuring agree).</param>
    /// <param name="capture">Given a copy of every glyph rasterised (null: none kept).</param>
    public static FontSystem? MakeDrawing(FontSet fonts, int? replacement, Log log, GlyphCapture? capture)
    {
        if (fonts.IsEmpty)
        {
            return null;
        }
        var settings = new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048, PremultiplyAlpha = true };
        if (capture != null)
        {
            settings.GlyphRenderer = capture.Render;
        }
        var loader = new UnreadFaceLoader(fonts, settings.KernelWidth, settings.KernelHeight);
        settings.FontLoader = loader;
        var system = new FontSystem(settings)
        {
            DefaultCharacter = replacement ?? ' ',
        };
        foreach (var face in fonts.Faces)
        {
            try
            {
                if (face.IsRead)
                {
                    system.AddFont(face.Data!);
                }
                else
                {
                    loader.Expect(face);
                    system.AddFont(Array.Empty<byte>());
                }
            }
            catch (Exception e)
            {
                log.Warning($"Font '{face.Source}' cannot be drawn with: {e.Message}");
            }
        }
        return system;
    }
}
