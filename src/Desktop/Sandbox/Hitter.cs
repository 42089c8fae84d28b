using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;

namespace TetherArena.Desktop.Sandbox;

/// <summary>Plays the monster's hit reaction every second (and on Space) and counts its hit points down on its label.</summary>
internal sealed class Hitter : Component
{
    private float _next = 1f;
    private int _hp = 9;

    public TextLabel? Label { get; set; }

    protected override void OnUpdate()
    {
        _next -= Host.Time.DeltaTime;
        if (_next <= 0f || Host.Input.WasPressed(Key.Space))
        {
            _next = 1f;
            GetComponent<Animator>()?.Play("BeHit", 0, 0f);
            _hp = _hp <= 1 ? 9 : _hp - 1;
            if (Label != null)
            {
                Label.Text = _hp.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }
}
