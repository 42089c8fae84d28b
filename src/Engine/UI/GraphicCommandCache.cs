using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// One graphic's draw commands of the last frame and what they were made from. An interface
/// mostly stands still from one frame to the next, so a graphic whose placement, colour, layer
/// and look are unchanged adds the kept commands again instead of working them out anew.
/// </summary>
internal sealed class GraphicCommandCache
{
    private DrawCommand[] _commands = [];
    private int _count;
    private Key _key;
    private bool _kept;

    /// <summary>Everything the commands are made from.</summary>
    internal readonly record struct Key(
        long Placement, Rect Rect, Color Color, int Layer, float ScreenHeight, object Measurer, GraphicLook Look);

    /// <summary>Adds the kept commands to <paramref name="list"/> if they were made from <paramref name="key"/>.</summary>
    public bool Replay(in Key key, DrawList list)
    {
        if (!_kept || !_key.Equals(key))
        {
            return false;
        }
        list.AddRange(_commands.AsSpan(0, _count));
        return true;
    }

    /// <summary>Adds the kept commands without comparing what they were made from (the caller knows nothing changed).</summary>
    public void ReplayUnchanged(DrawList list) => list.AddRange(_commands.AsSpan(0, _count));

    /// <summary>Keeps the commands added to <paramref name="list"/> from index <paramref name="start"/> on, made from <paramref name="key"/>.</summary>
    public void Keep(in Key key, DrawList list, int start)
    {
        _count = list.Count - start;
        if (_commands.Length < _count)
        {
            // The first keeping takes what the graphic drew (most draw one command); doubling
            // after that: a text whose lines come and go would otherwise make a new buffer at each new line.
            _commands = new DrawCommand[_commands.Length == 0 ? _count : Math.Max(_count, _commands.Length * 2)];
        }
        for (var i = 0; i < _count; i++)
        {
            _commands[i] = list[start + i];
        }
        _key = key;
        _kept = true;
    }

    /// <summary>Forgets the kept commands (the next frame works them out again).</summary>
    public void Forget() => _kept = false;
}
