/*
 * Decodes the WAV files in the repository's content and checks the properties playback depends on:
 * clip counts, format, peak level, loop joints and silent ends. Folder loads the clips of one
 * directory, and the tests measure their samples directly, with no game or host running. The
 * single clips named by path are only checked for existence.
 */
using Game.Audio;
using TetherArena.Engine.Audio;

namespace TetherArena.Game.Tests;

/// <summary>The committed sounds: every clip the audio manager loads is there, modest and at a common level.</summary>
public sealed class AudioContentTests
{
    private static string Audio(string path) => Path.Combine(GameFixture.RepositoryContent, "Audio", path);

    /// <summary>
    /// Sorted because GetFiles promises no order; the clips are then examined in the same order on
    /// every machine.
    /// </summary>
    private static AudioClip[] Folder(string folder) =>
        Directory.GetFiles(Audio(folder), "*.wav").Order(StringComparer.Ordinal).Select(f => WavFile.Read(f)).ToArray();

    [Theory]
    [InlineData("WeaponHit", 3)]
    [InlineData("MonsterHit", 3)]
    [InlineData("RoleHit", 3)]
    [InlineData("LoginAndSelect", 2)]
    [InlineData("Battle_elec", 2)]
    [InlineData("UISound", 5)]
    public void Each_folder_has_its_clips_mono_at_22050_with_peaks_near_minus_3_dBFS(string folder, int atLeast)
    {
        var clips = Folder(folder);
        Assert.True(clips.Length >= atLeast, $"{folder} has {clips.Length} clips");
        foreach (var clip in clips)
        {
            Assert.Equal(1, clip.Channels);
            Assert.Equal(22050, clip.SampleRate);
            // Widened to int first, since Math.Abs throws on the lowest short, -32768. Dividing by
            // 32768 puts full scale at 1.0.
            var peak = clip.Samples.ToArray().Max(s => Math.Abs((int)s)) / 32768.0;
            var db = 20 * Math.Log10(peak);
            // On the 16-bit scale the range runs from about 11,600 to 23,500. A silent clip gives
            // minus infinity and fails here.
            Assert.InRange(db, -9.0, -2.9);
        }
    }

    [Fact]
    public void There_is_an_interface_clip_for_every_interface_sound_and_each_single_clip_exists()
    {
        var names = Folder("UISound").Select(c => c.Name).ToHashSet();
        // Checked in one direction: each enum name needs a clip, while extra clips in the folder
        // are allowed.
        Assert.All(Enum.GetNames<UISoundType>(), n => Assert.Contains(n, names));
        foreach (var single in new[] { "GameOver/Success", "GameOver/Falure", "SkillSound/ThrowWeapon", "SkillSound/CallWeapon" })
        {
            Assert.True(File.Exists(Audio(single + ".wav")), single);
        }
    }

    [Theory]
    [InlineData("LoginAndSelect")]
    [InlineData("Battle_elec")]
    public void Music_loops_last_30_seconds_or_more_and_join_without_a_jump(string folder)
    {
        foreach (var clip in Folder(folder))
        {
            Assert.True(clip.Length >= 30f, $"{clip.Name} lasts {clip.Length} s");
            var s = clip.Samples;
            // The clip's own largest step between neighbouring samples is the yardstick: if that
            // is 4000, the joint must stay under 1000. A clip of constant samples fails, because
            // the comparison is strict.
            var largestStep = 0;
            for (var i = 1; i < s.Length; i++)
            {
                largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
            }
            // Played round, the last sample runs into the first: that step is like any other.
            Assert.True(Math.Abs(s[0] - s[^1]) < largestStep / 4, $"{clip.Name} jumps by {Math.Abs(s[0] - s[^1])} at its joint");
        }
    }

    [Fact]
    public void Effects_start_and_end_in_silence()
    {
        foreach (var folder in new[] { "WeaponHit", "MonsterHit", "RoleHit", "UISound", "SkillSound", "GameOver" })
        {
            foreach (var clip in Folder(folder))
            {
                // 64 of 32768 is 1/512 of full scale, about -54 dB, so a small offset passes while
                // a click at either end does not.
                Assert.True(Math.Abs((int)clip.Samples[0]) < 64 && Math.Abs((int)clip.Samples[^1]) < 64, $"{folder}/{clip.Name}");
            }
        }
    }
}
