using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Battle.Feedback;

/// <summary>
/// "Lv.n" rising from a fighter whose level just rose, growing a little and fading, then gone.
/// It rides on the fighter (a child object), so it goes with a fighter that leaves.
/// </summary>
public sealed class LevelUpMarker : Component
{
    public const float Seconds = 1.1f;
    public const float Rise = 3.5f;
    public static readonly Color Gold = new(1f, 0.86f, 0.3f);

    private TextLabel _label = null!;
    private Vector3 _start;
    private float _age;

    /// <summary>The marker's text ("Lv.n").</summary>
    public string Text => _label.Text;

    /// <summary>Puts a marker for <paramref name="level"/> over <paramref name="fighter"/>.</summary>
    public static LevelUpMarker Spawn(Role fighter, int level)
    {
        var obj = new SceneObject("LevelUp") { Layer = fighter.SceneObject.Layer };
        var above = fighter.text != null ? fighter.text.Transform.LocalPosition + new Vector3(0, 1.6f, 0) : new Vector3(0, 4f, 0);
        obj.Transform.LocalPosition = above;
        var label = obj.AddComponent<TextLabel>();
        label.Text = LevelTexts.Short(level);
        label.FontSize = 2.2f;
        label.Color = Gold;
        label.SortingOrder = 45;
        var marker = obj.AddComponent<LevelUpMarker>();
        marker._label = label;
        marker._start = above;
        obj.SetParent(fighter.SceneObject, worldPositionStays: false);
        return marker;
    }

    protected override void OnUpdate()
    {
        _age += Host.Time.DeltaTime;
        var t = Math.Clamp(_age / Seconds, 0f, 1f);
        // Quick out, slow to settle: the number jumps up and then hangs while it fades.
        var ease = 1f - (1f - t) * (1f - t);
        Transform.LocalPosition = _start + new Vector3(0, Rise * ease, 0);
        var pop = t < 0.15f ? 1f + 0.6f * (t / 0.15f) : 1.6f - 0.6f * Math.Clamp((t - 0.15f) / 0.25f, 0f, 1f);
        _label.FontSize = 2.2f * pop;
        _label.Color = Gold.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        if (t >= 1f)
        {
            Host.Destroy(SceneObject);
        }
    }
}
