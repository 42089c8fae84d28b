using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// One named state of an <see cref="Animator"/>: how long it lasts, whether it loops, what it
/// does to the sprites over its time (a tint and a scale as functions of the normalised time
/// 0..1, and/or picture frames), and which state follows when it ends.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float duration, bool loop = false)
    {
        Name = name;
        Duration = MathF.Max(duration, 0f);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds; a state of length 0 shows its end at once.</summary>
    public float Duration { get; }

    public bool Loop { get; set; }

    /// <summary>Tint multiplied into the sprites' colour at a normalised time (0..1); none leaves it white.</summary>
    public Func<float, Color>? Tint { get; set; }

    /// <summary>Scale applied to the sprites about their pivot at a normalised time (0..1); none leaves it 1.</summary>
    public Func<float, Vector2>? Scale { get; set; }

    /// <summary>Pictures shown one after the other over the state's duration; none leaves the sprite alone.</summary>
    public IReadOnlyList<Sprite>? Frames { get; set; }

    /// <summary>The state played when this one ends (not looping); null: the animator's default state.</summary>
    public string? Next { get; set; }

    /// <summary>A state that flashes the sprites to <paramref name="flash"/> and fades back to white.</summary>
    public static AnimatorState Flash(string name, float duration, Color flash) =>
        new(name, duration) { Tint = t => Color.Lerp(flash, Color.White, t) };

    /// <summary>
    /// A hit reaction: a flash of <paramref name="flash"/> with a squash (wider and lower by
    /// <paramref name="amount"/> at the start) that springs back over the duration.
    /// </summary>
    public static AnimatorState HitFlash(string name, float duration, Color flash, float amount = 0.2f) =>
        new(name, duration)
        {
            Tint = t => Color.Lerp(flash, Color.White, t),
            Scale = t =>
            {
                var k = amount * (1f - t) * MathF.Cos(t * MathF.PI * 1.5f);
                return new Vector2(1f + k, 1f - k);
            },
        };
}
