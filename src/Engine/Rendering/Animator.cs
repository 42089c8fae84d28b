using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Plays named <see cref="AnimatorState"/>s on the sprites of its object and its children
/// (a hit flash, a squash, picture frames). <see cref="Play(string)"/> always starts a state
/// from its beginning, even the one already playing. A state that ends goes to its
/// <see cref="AnimatorState.Next"/>, or to the default state (the first added). Lifecycle: per
/// frame update advances the current state on game time and applies it to the sprites;
/// disabling leaves the sprites as they were before any state touched them.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly List<SpriteRenderer> _targets = new();
    private AnimatorState? _current;
    private string? _defaultState;
    private bool _targetsFound;

    // A state that has run to its end and stays there changes nothing more: the frame updates
    // skip it (a thousand idle monsters) until another state begins or the sprites change.
    // Settled in a frame update, it is put to sleep there (the frame passes over it without
    // calling it) and woken when it unsettles.
    private bool _settled;
    private bool _asleep;

    /// <summary>Name of the state playing now, or null before any state exists.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>Seconds since the current state started (looping states wrap).</summary>
    public float StateTime { get; private set; }

    /// <summary>Where the current state is, 0 at its start to 1 at its end.</summary>
    public float NormalizedTime => _current == null || _current.Duration <= 0f ? 1f : Math.Clamp(StateTime / _current.Duration, 0f, 1f);

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state played at first and after a state ends with no successor; the first added state unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState;
        set => _defaultState = value;
    }

    public IEnumerable<AnimatorState> States => _states.Values;

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Adds (or replaces) a state. The first one added becomes the default and plays at once.</summary>
    public AnimatorState AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        if (_defaultState == null)
        {
            _defaultState = state.Name;
        }
        if (_current == null && state.Name == _defaultState)
        {
            Begin(state);
        }
        return state;
    }

    /// <summary>Adds a plain state (no tint or scale) of the given length.</summary>
    public AnimatorState AddState(string name, float duration = 0f, bool loop = false) => AddState(new AnimatorState(name, duration, loop));

    /// <summary>Makes <see cref="SetTrigger"/> of <paramref name="trigger"/> play <paramref name="state"/>.</summary>
    public void AddTrigger(string trigger, string state) => _triggers[trigger] = state;

    /// <summary>Plays a state from its start. An unknown name is logged and changes nothing.</summary>
    public void Play(string state) => Play(state, 0, 0f);

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (0 = its start). There is one layer;
    /// <paramref name="layer"/> is accepted for 0 (and -1, "the current one").
    /// </summary>
    public void Play(string state, int layer, float normalizedTime = 0f)
    {
        if (layer is not (0 or -1))
        {
            SceneObject.Host?.Log.Warning($"Animator on '{Name}' has only layer 0 (asked for layer {layer}).");
        }
        if (!_states.TryGetValue(state, out var s))
        {
            SceneObject.Host?.Log.Warning($"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        Begin(s);
        StateTime = Math.Clamp(normalizedTime, 0f, 1f) * s.Duration;
        // Sprites may have been added since the last state began.
        _targetsFound = false;
        Apply();
    }

    /// <summary>Plays the state bound to the trigger with <see cref="AddTrigger"/>, else the state of that name.</summary>
    public void SetTrigger(string trigger) => Play(_triggers.TryGetValue(trigger, out var state) ? state : trigger);

    /// <summary>Looks the sprites up again (after children were added or removed).</summary>
    public void RefreshTargets()
    {
        _targets.Clear();
        // Into the kept list: a monster's hit plays a state, which looks for its sprites again.
        SceneObject.CollectInChildren(_targets, includeInactive: true);
        _targetsFound = true;
        Unsettle();
    }

    /// <summary>Moves the animation on by <paramref name="seconds"/> (the frame update does this with game time).</summary>
    public void Advance(float seconds)
    {
        if (_current == null || _settled)
        {
            return;
        }
        var held = false;
        StateTime += seconds * Speed;
        if (StateTime >= _current.Duration)
        {
            if (_current.Loop && _current.Duration > 0f)
            {
                StateTime %= _current.Duration;
            }
            else
            {
                var next = _current.Next ?? _defaultState;
                if (next != null && next != _current.Name && _states.TryGetValue(next, out var n))
                {
                    Begin(n);
                }
                else
                {
                    StateTime = _current.Duration;
                    held = true;
                }
            }
        }
        Apply();
        _settled = held && _targetsFound;
    }

    protected internal override void OnUpdate()
    {
        Advance(Host.Time.DeltaTime);
        if (_settled)
        {
            _asleep = true;
            Host.Lifecycle.SleepUpdates(this);
        }
    }

    protected internal override void OnDisabled()
    {
        // Leaving the frame updates wakes it: enabled again it is visited again.
        _asleep = false;
        _settled = false;
        foreach (var r in _targets)
        {
            r.AnimationTint = Color.White;
            r.AnimationScale = Vector2.One;
        }
    }

    private void Unsettle()
    {
        _settled = false;
        if (_asleep)
        {
            _asleep = false;
            SceneObject.Host?.Lifecycle.WakeUpdates(this);
        }
    }

    private void Begin(AnimatorState state)
    {
        Unsettle();
        _current = state;
        StateTime = 0f;
    }

    private void Apply()
    {
        var s = _current;
        if (s == null)
        {
            return;
        }
        if (!_targetsFound)
        {
            RefreshTargets();
        }
        var t = NormalizedTime;
        var tint = s.Tint?.Invoke(t) ?? Color.White;
        var scale = s.Scale?.Invoke(t) ?? Vector2.One;
        Sprite? frame = null;
        if (s.Frames is { Count: > 0 } frames)
        {
            frame = frames[Math.Min((int)(t * frames.Count), frames.Count - 1)];
        }
        foreach (var r in _targets)
        {
            if (!Exists(r))
            {
                continue;
            }
            r.AnimationTint = tint;
            r.AnimationScale = scale;
            if (frame != null)
            {
                r.Sprite = frame;
            }
        }
    }
}
