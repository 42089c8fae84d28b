namespace TetherArena.Engine.UI;

/// <summary>Advances every running <see cref="Tween"/> once per frame, in the input phase.</summary>
public sealed class TweenRunner : EngineModule
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _batch = new();
    private bool _advancing;

    public int Count => _tweens.Count;

    internal Tween Start(float seconds, Action<float> apply, Component? target)
    {
        var tween = new Tween(this, seconds, apply, target);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// Starts <paramref name="kept"/> again as if new: it joins at the end, like a new tween, and
    /// runs from the next frame on. It must have stopped (finished or killed). While the runner is
    /// advancing its tweens a new one is made instead: the kept one may still be in this frame's
    /// batch, where it would advance at once, or be taken out after its last step.
    /// </summary>
    internal Tween Restart(Tween kept, float seconds, Action<float> apply, Component? target)
    {
        if (kept.IsPlaying)
        {
            throw new InvalidOperationException("Only a finished or killed tween starts again.");
        }
        if (_advancing || !ReferenceEquals(kept.Runner, this))
        {
            return Start(seconds, apply, target);
        }
        kept.Reset(seconds);
        _tweens.Add(kept);
        return kept;
    }

    internal void Remove(Tween t) => _tweens.Remove(t);

    /// <summary>Kills every tween animating <paramref name="target"/>; returns how many.</summary>
    public int KillAll(Component target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    protected internal override void ProcessInput()
    {
        if (_tweens.Count == 0)
        {
            return;
        }
        var unscaled = Host.Time.UnscaledDeltaTime;
        var scaled = Host.Time.DeltaTime;
        _batch.AddRange(_tweens);
        _advancing = true;
        try
        {
            AdvanceBatch(unscaled, scaled);
        }
        finally
        {
            _advancing = false;
            _batch.Clear();
        }
    }

    private void AdvanceBatch(float unscaled, float scaled)
    {
        foreach (var t in _batch)
        {
            bool running;
            try
            {
                running = t.Advance(unscaled, scaled);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e);
                running = false;
            }
            if (!running)
            {
                _tweens.Remove(t);
            }
        }
    }
}
