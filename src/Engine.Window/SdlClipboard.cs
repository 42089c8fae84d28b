using System.Runtime.InteropServices;
using System.Text;
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Window;

/// <summary>
/// The system clipboard of the window, for paste (Ctrl+V) in text fields. Called on the frame
/// loop's thread only, as the windowing library requires. Should the library's calls be
/// missing, the failure is logged once and the clipboard reads as empty.
/// </summary>
internal sealed class SdlClipboard : IClipboard
{
    private readonly Log _log;
    private bool _broken;

    public SdlClipboard(Log log)
    {
        _log = log;
        Sdl.Touch();
    }

    public string? GetText()
    {
        if (_broken)
        {
            return null;
        }
        try
        {
            var text = Sdl.GetClipboardText();
            if (text == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                var value = Marshal.PtrToStringUTF8(text);
                return string.IsNullOrEmpty(value) ? null : value;
            }
            finally
            {
                Sdl.Free(text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Fail(e);
            return null;
        }
    }

    public void SetText(string text)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            if (Sdl.SetClipboardText(bytes) != 0)
            {
                _log.Warning("The clipboard could not be set.");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        _broken = true;
        _log.Warning($"The clipboard cannot be used ({e.Message}); paste gives nothing.");
    }
}
