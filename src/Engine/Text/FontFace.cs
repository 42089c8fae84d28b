namespace TetherArena.Engine.Text;

/// <summary>One standalone font (a collection's face already extracted) and where it came from ("DejaVuSans.ttf", "NotoSansCJK-Regular.ttc#2").</summary>
public sealed record FontFace(string Source, byte[] Data);
