namespace TetherArena.Engine.UI;

/// <summary>
/// One image's fill tween kept for reuse, for a bar that changes often (the player's experience):
/// <see cref="Play"/> does what killing the last tween and starting <see cref="TweenExtensions.TweenFill"/>
/// does (from the fill as it is now, out-quad, real time), but the tween and its callback are made
/// once, so a change of the bar allocates nothing.
/// </summary>
public sealed class KeptFillTween
{
    private readonly Image _image;
    private readonly Action<float> _apply;
    private float _from;
    private float _to;
    private Tween? _tween;

    public KeptFillTween(Image image)
    {
        _image = image;
        _apply = Apply;
    }

    /// <summary>Stops the running fill where it is and starts a new one towards <paramref name="to"/>.</summary>
    public Tween Play(float to, float seconds)
    {
        _tween?.Kill();
        _from = _image.FillAmount;
        _to = to;
        var runner = _image.Host.Module<TweenRunner>();
        _tween = _tween == null ? runner.Start(seconds, _apply, _image) : runner.Restart(_tween, seconds, _apply, _image);
        return _tween;
    }

    /// <summary>Stops the running fill where it is.</summary>
    public void Kill() => _tween?.Kill();

    // The same sum as TweenFill's, so a kept fill lands on exactly the same values.
    private void Apply(float t) => _image.FillAmount = _from + (_to - _from) * t;
}
