using System.Numerics;
using Game.Battle;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Replays;

/// <summary>
/// Where the viewer's camera looks: on a fighter of the match (by name, so a seek back that
/// builds the battle anew finds the same one; the player's own by default), or free where it is
/// put. The camera only shows the match: whom it follows changes nothing of it.
/// </summary>
public sealed class ReplayViewerCamera
{
    private readonly GameHost _host;

    public ReplayViewerCamera(GameHost host) => _host = host;

    /// <summary>The fighter followed (null: the player's own), unless <see cref="IsFree"/>.</summary>
    public string? Followed { get; private set; }

    public bool IsFree { get; private set; }

    /// <summary>On the next (<paramref name="step"/> 1) or previous (-1) fighter of the match, by spawn order.</summary>
    public void Cycle(int step)
    {
        var roles = PoolManager.Instance.MatchRoles;
        if (roles.Count == 0)
        {
            return;
        }
        var current = -1;
        for (var i = 0; i < roles.Count; i++)
        {
            if (IsFollowed(roles[i]))
            {
                current = i;
                break;
            }
        }
        var next = IsFree || current < 0 ? (step > 0 ? 0 : roles.Count - 1) : ((current + step) % roles.Count + roles.Count) % roles.Count;
        var role = roles[next];
        Followed = role is PlayerController ? null : role.Name;
        IsFree = false;
        Aim();
    }

    /// <summary>The camera stays where it is and moves by <see cref="Move"/>.</summary>
    public void Free()
    {
        IsFree = true;
        Aim();
    }

    /// <summary>Moves the camera by <paramref name="world"/> units, freeing it; false when there is no camera.</summary>
    public bool Move(Vector2 world)
    {
        if (!IsFree)
        {
            Free();
        }
        if (Camera.Main(_host) is not { } camera)
        {
            return false;
        }
        camera.Transform.Position += new Vector3(world, 0f);
        return true;
    }

    /// <summary>The label: the followed fighter's name, marked once beaten; "free camera" when free.</summary>
    public string Label(ReplayViewerTexts texts)
    {
        if (IsFree)
        {
            return texts.Get(ReplayViewerTexts.FreeCamera);
        }
        var role = FollowedRole();
        if (role == null)
        {
            return Followed ?? string.Empty;
        }
        return role.Statistics.IsBeaten ? texts.Get(ReplayViewerTexts.Beaten, role.Name) : role.Name;
    }

    /// <summary>The battle's camera follows the chosen fighter, or nothing when free (again after the battle was built anew).</summary>
    public void Aim()
    {
        var following = Camera.Main(_host)?.GetComponent<CameraFollowing>();
        if (following == null)
        {
            return;
        }
        if (IsFree)
        {
            following.ClearTarget();
            return;
        }
        if (FollowedRole() is { } role && Component.Exists(role))
        {
            following.SetTarget(role.SceneObject);
        }
    }

    /// <summary>The camera straight onto the followed fighter (no frame glides it there: paused, after a seek); false when it did not move.</summary>
    public bool Snap()
    {
        if (IsFree || Camera.Main(_host) is not { } camera || FollowedRole() is not { } role || !Component.Exists(role))
        {
            return false;
        }
        var p = role.Transform.Position;
        camera.Transform.Position = new Vector3(p.X, p.Y, camera.Transform.Position.Z);
        return true;
    }

    private Role? FollowedRole()
    {
        foreach (var role in PoolManager.Instance.MatchRoles)
        {
            if (IsFollowed(role))
            {
                return role;
            }
        }
        return null;
    }

    private bool IsFollowed(Role role) => Followed == null ? role is PlayerController : role is not PlayerController && role.Name == Followed;
}
