using System.Numerics;
using Game.Battle;

namespace TetherArena.FeelCheck;

/// <summary>
/// Follows every fighter's weapon from frame to frame and measures each throw: from where the
/// weapon left the hinge to the farthest point it reached before it was called back, caught or
/// its owner left, in lengths of the weapon at the throw.
/// </summary>
internal sealed class FlightWatch
{
    private readonly Dictionary<Role, Flight> _flying = new();
    private readonly Dictionary<Role, bool> _wasHeld = new();

    private sealed class Flight
    {
        public Vector2 From;
        public float Length;
        public float Farthest;
    }

    public void Look(IEnumerable<Role> roles, MatchFigures figures)
    {
        foreach (var role in roles)
        {
            if (role.Weapon == null || role.IsDestroyed || role.Weapon.IsDestroyed)
            {
                if (_flying.TryGetValue(role, out var last))
                {
                    End(role, last, figures);
                }
                continue;
            }
            var held = role.IsUnderArms;
            var at = new Vector2(role.Weapon.Transform.Position.X, role.Weapon.Transform.Position.Y);
            if (_wasHeld.TryGetValue(role, out var was) && was && !held)
            {
                _flying[role] = new Flight { From = at, Length = Math.Max(0.01f, role.Weapon.WeaponLength) };
                if (role is PlayerController)
                {
                    figures.PlayerThrows++;
                }
            }
            _wasHeld[role] = held;
            if (_flying.TryGetValue(role, out var flight))
            {
                if (held || role.IsCallWeapon)
                {
                    End(role, flight, figures);
                }
                else
                {
                    flight.Farthest = Math.Max(flight.Farthest, Vector2.Distance(flight.From, at));
                }
            }
        }
    }

    /// <summary>Ends the flights still under way (the match is over).</summary>
    public void Finish(MatchFigures figures)
    {
        foreach (var (role, flight) in _flying.ToList())
        {
            End(role, flight, figures);
        }
    }

    private void End(Role role, Flight flight, MatchFigures figures)
    {
        _flying.Remove(role);
        (role is PlayerController ? figures.PlayerFlights : figures.BotFlights).Add(flight.Farthest / flight.Length);
    }
}
