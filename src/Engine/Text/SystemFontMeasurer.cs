using System.Numerics;
using TetherArena.Engine.Content;
using TetherArena.Engine.Diagnostics;

namespace TetherArena.Engine.Text;

/// <summary>
/// The host's default measurer: on first use it finds the fonts (<see cref="FontLocator"/>)
/// and measures with them, or with the <see cref="ApproximateTextMeasurer"/> when there are
/// none. Finding fonts waits for the first text, so hosts that never measure pay nothing.
/// </summary>
public sealed class SystemFontMeasurer : ITextMeasurer
{
    private readonly ContentStore? _content;
    private readonly Log? _log;
    private ITextMeasurer? _inner;

    public SystemFontMeasurer(ContentStore? content, Log? log)
    {
        _content = content;
        _log = log;
    }

    /// <summary>The measurer in use (finding the fonts on first access).</summary>
    public ITextMeasurer Inner => _inner ??= Create();

    /// <summary>The fonts found, once <see cref="Inner"/> was made; null before.</summary>
    public FontSet? Fonts { get; private set; }

    public Vector2 Measure(string text, float fontSize) => Inner.Measure(text, fontSize);

    public float LineHeight(float fontSize) => Inner.LineHeight(fontSize);

    public float? ScaledFrom(float fontSize) => Inner.ScaledFrom(fontSize);

    private ITextMeasurer Create()
    {
        Fonts = new FontLocator(_content, _log).Locate();
        var measurer = new FontTextMeasurer(Fonts);
        if (measurer.FaceCount == 0)
        {
            _log?.Warning("No font found: text is measured approximately.");
            return new ApproximateTextMeasurer();
        }
        if (!measurer.HasGlyph('中'))
        {
            _log?.Warning("No CJK font was found: Chinese text measures as replacement marks. The game's faces belong in content/Fonts (tools/Fonts/make-fonts.py makes them).");
        }
        return measurer;
    }
}
