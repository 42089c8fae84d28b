/*
 * Covers the looks that hang on a weapon, its trail and its sparks, and the repeatability of a
 * whole match. The weapon tests change the size or rotation in a BattleBed and read the renderer
 * and particle values back. The match test runs MatchRun.Play twice with the same arguments, each
 * in its own folder, and compares the reports as text.
 */
using System.Numerics;
using Game.Battle;
using TetherArena.Engine.Rendering;

namespace TetherArena.Game.Tests.Battle;

public class EffectsAndReportTests
{
    [Fact]
    public void A_weapons_trail_lives_longer_and_starts_wider_in_proportion_to_its_size()
    {
        using var bed = new BattleBed();
        var w = bed.Player.Weapon;
        var trail = w.SceneObject.GetComponentInChildren<TrailRenderer>()!;
        var volume = w.Volume;
        // Time and width per unit of volume, taken at the starting size, so the checks hold for
        // whatever size a weapon starts with.
        var time = trail.Time / volume;
        var width = trail.StartWidth / volume;

        w.SetVolume(2f);
        Assert.Equal(time * 2, trail.Time, 4);
        Assert.Equal(width * 2, trail.StartWidth, 4);
        w.SetVolume(0.5f);
        Assert.Equal(time * 0.5f, trail.Time, 4);
        Assert.Equal(width * 0.5f, trail.StartWidth, 4);
    }

    [Fact]
    public void New_sparks_start_turned_with_the_weapon()
    {
        using var bed = new BattleBed();
        var w = bed.Player.Weapon;
        var sparks = w.SceneObject.GetComponentInChildren<ParticleSystem>()!;
        w.Rig2D.AngularVelocity = 0;
        w.Rig2D.Rotation = 40;
        bed.Step();
        Assert.Equal(w.Transform.LocalAngle, sparks.StartRotation, 2);
    }

    [Fact]
    public void A_seeded_match_plays_out_the_same_twice()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tetherarena-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Separate folders keep the second run from finding anything the first one stored.
            var first = MatchRun.Play(3, 15, Path.Combine(dir, "a"), GameFixture.RepositoryContent).ToJson();
            var second = MatchRun.Play(3, 15, Path.Combine(dir, "b"), GameFixture.RepositoryContent).ToJson();
            Assert.Equal(first, second);
            Assert.Contains("\"seed\":3", first, StringComparison.Ordinal);
            Assert.Contains("\"logErrors\":0", first, StringComparison.Ordinal);
        }
        finally
        {
            // Play may fail before the folder exists, and deleting a missing one would throw and
            // hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
