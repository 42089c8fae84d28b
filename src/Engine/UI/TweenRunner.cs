namespace TetherArena.Engine.UI;

/// <summary>Advances every running <see cref="Tween"/> once per frame, in the input phase.</summary>
public sealed class TweenRunner : EngineModule
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _batch = new();

    public int Count => _tweens.Count;

    internal Tween Start(float seconds, Action<float> apply, Component? target)
    {
        var tween = new Tween(this, seconds, apply, target);
        _tweens.Add(tween);
        return tween;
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
        _batch.Clear();
    }
}
