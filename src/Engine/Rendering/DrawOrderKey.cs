namespace TetherArena.Engine.Rendering;

/// <summary>
/// Where a renderer comes in a frame's drawing order, packed into three numbers compared in
/// turn: labels after sprites, then the sorting order; then farther first (larger z), then
/// the picture; then the order the renderers were enabled. A sort of these keys needs no
/// comparison delegate and no calls back into the renderers.
/// </summary>
internal readonly struct DrawOrderKey : IComparable<DrawOrderKey>
{
    private readonly long _group;
    private readonly long _depthAndPicture;
    private readonly long _ordinal;

    public DrawOrderKey(Renderer renderer, bool isLabel, int sortingOrder, float depth, int picture)
    {
        Renderer = renderer;
        _group = ((isLabel ? 1L : 0L) << 32) | (uint)(sortingOrder ^ int.MinValue);
        // The float's bits ordered as the float (minus zero as zero), then flipped: farther first.
        var bits = BitConverter.SingleToInt32Bits(depth + 0f);
        var ordered = bits >= 0 ? bits : bits ^ int.MaxValue;
        _depthAndPicture = ((long)~ordered << 32) | (uint)(picture ^ int.MinValue);
        _ordinal = renderer.Ordinal;
    }

    public Renderer Renderer { get; }

    /// <summary>Whether the renderer draws on the world-label layer (read here, not asked of the renderer again).</summary>
    public bool IsLabel => (_group >> 32) != 0;

    public int CompareTo(DrawOrderKey other)
    {
        var c = _group.CompareTo(other._group);
        if (c != 0)
        {
            return c;
        }
        c = _depthAndPicture.CompareTo(other._depthAndPicture);
        return c != 0 ? c : _ordinal.CompareTo(other._ordinal);
    }
}
