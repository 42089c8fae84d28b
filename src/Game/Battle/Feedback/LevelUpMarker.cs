using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Battle.Feedback;

/// <summary>
/// "Lv.n" rising from a fighter whose level just rose, growing a little and fading, then gone.
/// It rides on the fighter (a child object), so it goes with a fighter that leaves.
/// </summary>
/// <remarks>
/// Levels rise many times a match: a marker that has faded is kept (switched off, under its
/// keeper's object) and serves the next rise, set afresh field by field as a new one is, instead
/// of a new object, label and marker each time. One that left with its fighter is gone for good.
/// </remarks>
public sealed class LevelUpMarker : Component
{
    public const float Seconds = 1.1f;
    public const float Rise = 3.5f;
    public const float FontSize = 2.2f;
    public const int SortingOrder = 45;
    public static readonly Color Gold = new(1f, 0.86f, 0.3f);

    private TextLabel _label = null!;
    private Vector3 _start;
    private float _age;
    private KeptEffects<LevelUpMarker>? _keeper;
    private bool _faded;

    /// <summary>The marker's text ("Lv.n").</summary>
    public string Text => _label.Text;

    /// <summary>Puts a marker for <paramref name="level"/> over <paramref name="fighter"/>, a kept one of <paramref name="keeper"/> when it has one.</summary>
    public static LevelUpMarker Spawn(Role fighter, int level, KeptEffects<LevelUpMarker>? keeper = null)
    {
        var marker = keeper?.Take() ?? Make();
        var obj = marker.SceneObject;
        obj.Layer = fighter.SceneObject.Layer;
        var above = fighter.text != null ? fighter.text.Transform.LocalPosition + new Vector3(0, 1.6f, 0) : new Vector3(0, 4f, 0);
        obj.Transform.LocalPosition = above;
        var label = marker._label;
        label.Text = LevelTexts.Short(level);
        label.FontSize = FontSize;
        label.Color = Gold;
        label.SortingOrder = SortingOrder;
        marker._start = above;
        marker._age = 0f;
        marker._keeper = keeper;
        marker._faded = false;
        obj.SetParent(fighter.SceneObject, worldPositionStays: false);
        if (!obj.ActiveSelf)
        {
            obj.SetActive(true);
        }
        return marker;
    }

    private static LevelUpMarker Make()
    {
        var obj = new SceneObject("LevelUp");
        var label = obj.AddComponent<TextLabel>();
        var marker = obj.AddComponent<LevelUpMarker>();
        marker._label = label;
        return marker;
    }

    protected override void OnUpdate()
    {
        if (_faded)
        {
            // Kept at the frame after its last, as a destroyed one is gone from that frame on
            // (it is still drawn, fully faded, in the frame it ends).
            if (_keeper == null || !_keeper.Keep(this, underKeeper: true))
            {
                Host.Destroy(SceneObject);
            }
            return;
        }
        _age += Host.Time.DeltaTime;
        var t = Math.Clamp(_age / Seconds, 0f, 1f);
        // Quick out, slow to settle: the number jumps up and then hangs while it fades.
        var ease = 1f - (1f - t) * (1f - t);
        Transform.LocalPosition = _start + new Vector3(0, Rise * ease, 0);
        var pop = t < 0.15f ? 1f + 0.6f * (t / 0.15f) : 1.6f - 0.6f * Math.Clamp((t - 0.15f) / 0.25f, 0f, 1f);
        _label.FontSize = FontSize * pop;
        _label.Color = Gold.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        if (t >= 1f)
        {
            if (_keeper != null)
            {
                _faded = true;
                return;
            }
            Host.Destroy(SceneObject);
        }
    }
}
