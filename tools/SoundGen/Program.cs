/*
 * Builds the game's sound files in one run. Main reads the options, lists the clips with their
 * path, maker function and loudness targets, then takes them one by one: synthesise, normalise,
 * convert to 16-bit, write, and print a row of measurements. Makers are stored as functions, so no
 * audio is rendered until the final loop, and a bad option ends the run before any file is
 * written.
 */
using TetherArena.Engine.Audio;
using TetherArena.Engine.Content;

namespace TetherArena.Tools.SoundGen;

/// <summary>
/// Writes every sound of the game under content/Audio as 16-bit mono WAV at 22050 Hz.
/// Usage: SoundGen [--out CONTENT_AUDIO_DIR]. The same run always writes the same files.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after a full run or --help, and 2 for an option it does not know.
    /// </summary>
    public static int Main(string[] args)
    {
        string? outDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // With --out as the last argument the guard fails and the default case reports it
                // as unknown. The ++i skips the value so that it is not read as an option.
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--help":
                    Console.WriteLine("SoundGen [--out DIR]   writes the game's sounds (default: the repository's content/Audio)");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'. Try --help.");
                    return 2;
            }
        }
        outDir ??= Path.Combine(ContentStore.Locate(Directory.GetCurrentDirectory()), "Audio");

        // Loudness targets: the sounding part's RMS, and how far peaks may be rounded off.
        const double effectRms = -13, effectLimit = 3;
        // In dB. The limit caps the gain in Normalize: with the -3 dB ceiling, 2 lets the raw peak
        // reach -1 dB before the knee rounds it, and the 6 for music lets it reach +3 dB.
        const double uiRms = -17, uiLimit = 2;
        const double musicRms = -15, musicLimit = 6;

        var clips = new List<(string Path, Func<float[]> Make, double Rms, double Limit)>();
        for (var v = 0; v < 3; v++)
        {
            // The lambdas run after this loop has ended and would all see v as 3, so each needs
            // its own copy.
            var variant = v;
            clips.Add(($"WeaponHit/WeaponHit{v + 1}", () => Effects.WeaponHit(variant), effectRms, effectLimit));
            clips.Add(($"MonsterHit/MonsterHit{v + 1}", () => Effects.MonsterHit(variant), effectRms, effectLimit));
            clips.Add(($"RoleHit/RoleHit{v + 1}", () => Effects.RoleHit(variant), effectRms, effectLimit));
        }
        clips.Add(("SkillSound/ThrowWeapon", Effects.Throw, effectRms, effectLimit));
        clips.Add(("SkillSound/CallWeapon", Effects.CallBack, effectRms, effectLimit));
        clips.Add(("SkillSound/LevelUp", Effects.LevelUp, effectRms, effectLimit));
        clips.Add(("UISound/Click", Effects.Click, uiRms, uiLimit));
        clips.Add(("UISound/TipShow", Effects.TipShow, uiRms, uiLimit));
        clips.Add(("UISound/UIClose", Effects.UIClose, uiRms, uiLimit));
        clips.Add(("UISound/UIShow", Effects.UIShow, uiRms, uiLimit));
        clips.Add(("UISound/SwitchScene", Effects.SwitchScene, uiRms, uiLimit));
        clips.Add(("GameOver/Success", Songs.Success, musicRms, musicLimit));
        clips.Add(("GameOver/Falure", Songs.Failure, musicRms, musicLimit));
        clips.Add(("LoginAndSelect/LobbySunny", Songs.LobbySunny, musicRms, musicLimit));
        clips.Add(("LoginAndSelect/TitleBreeze", Songs.TitleBreeze, musicRms, musicLimit));
        clips.Add(("Battle_elec/BattleSurge", Songs.BattleSurge, musicRms, musicLimit));
        clips.Add(("Battle_elec/BattleCircuit", Songs.BattleCircuit, musicRms, musicLimit));

        Console.WriteLine($"{"clip",-34} {"seconds",8} {"peak dB",8} {"rms dB",8}");
        foreach (var (path, make, rms, limit) in clips)
        {
            var samples = Master.Normalize(make(), rms, limit);
            var file = Path.Combine(outDir, path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
            WavFile.Write(file, Master.ToPcm(samples), Dsp.Rate, 1);
            // Measured after normalising, so a clip whose gain was capped shows an RMS below its
            // target.
            var peak = samples.Max(s => MathF.Abs(s));
            Console.WriteLine($"{path,-34} {samples.Length / (double)Dsp.Rate,8:0.00} {Master.Db(peak),8:0.0} {Master.Db(Master.ActiveRms(samples)),8:0.0}");
        }
        return 0;
    }
}
