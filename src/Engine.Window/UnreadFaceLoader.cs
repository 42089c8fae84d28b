using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using TetherArena.Engine.Text;

namespace TetherArena.Engine.Window;

/// <summary>
/// The font library's loader, as its own would load a face, except for a face not read yet
/// (a system face, see <see cref="FontFace.IsRead"/>): the library takes faces only as bytes
/// through its loader, so such a face is named to the loader just before it is added, and the
/// library gets a source that reads it when it is first asked for a character.
/// </summary>
internal sealed class UnreadFaceLoader : IFontLoader
{
    private readonly StbTrueTypeSharpLoader _loader;
    private readonly FontSet _fonts;
    private FontFace? _next;

    public UnreadFaceLoader(FontSet fonts, int kernelWidth, int kernelHeight)
    {
        _fonts = fonts;
        _loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = kernelWidth, KernelHeight = kernelHeight });
    }

    /// <summary>The face the next <see cref="Load"/> is for, when it is one not read yet.</summary>
    public void Expect(FontFace face) => _next = face;

    public IFontSource Load(byte[] data)
    {
        if (_next is { } face)
        {
            _next = null;
            return DeferredFontSource.For(face, _fonts, _loader.Load);
        }
        return _loader.Load(data);
    }
}
