namespace TetherArena.Engine.Text;

/// <summary>
/// The faces text is drawn and measured with, in fallback order: each character comes from
/// the first face that has it. A Latin face comes first, then a CJK one.
/// </summary>
public sealed class FontSet
{
    public FontSet(IReadOnlyList<FontFace> faces) => Faces = faces;

    public IReadOnlyList<FontFace> Faces { get; }

    public bool IsEmpty => Faces.Count == 0;

    /// <summary>The faces' sources, for the log.</summary>
    public string Describe() => IsEmpty ? "(none)" : string.Join(", ", Faces.Select(f => f.Source));
}
