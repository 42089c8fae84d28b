/*
 * Plays looping music and a cycle of effects through the real output device, with the headless
 * host driven by the wall clock. Main reads the options, installs the device, builds a small scene
 * with a listener and two sources, then runs frames until the asked seconds have passed. Progress
 * goes to the console so that what is heard can be matched with what was played.
 */
using System.Diagnostics;
using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Content;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Window.Audio;

namespace TetherArena.Tools.AudioCheck;

/// <summary>
/// Plays a few of the game's sounds through the real sound output, in real time, so that a
/// machine's output can be checked (or recorded with OpenAL's wave writer).
/// Usage: AudioCheck [--seconds S] [--music RESOURCE_PATH]. Exit code 0 when it ran.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var seconds = 4f;
        var music = "Audio/LoginAndSelect/LobbySunny";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard makes an option without a value fall through to the default case,
                // which prints the usage and returns 2.
                case "--seconds" when i + 1 < args.Length:
                    seconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--music" when i + 1 < args.Length:
                    music = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("AudioCheck [--seconds S] [--music RESOURCE_PATH]");
                    return 2;
            }
        }

        using var host = new HeadlessHost(new HostSettings { ContentRoot = ContentStore.Locate(Directory.GetCurrentDirectory()), LogToConsole = true });
        var device = MonoGameAudioDevice.Install(host);
        Console.WriteLine($"device: {device.Name}");
        AudioSource? bgm = null, fx = null;
        // The builder fills bgm and fx when the scene is started, so neither may be used before
        // host.Start.
        host.Scenes.Register("Check", scene =>
        {
            scene.CreateObject("Camera").AddComponent<AudioListener>();
            bgm = scene.CreateObject("Music").AddComponent<AudioSource>();
            fx = scene.CreateObject("Effects").AddComponent<AudioSource>();
        });
        host.Start("Check");
        var audio = host.Module<AudioModule>();
        bgm!.Clip = audio.LoadClip(music);
        bgm.Loop = true;
        bgm.Volume = 0.5f;
        bgm.Play();
        var effects = audio.LoadClips("Audio/UISound").Concat(audio.LoadClips("Audio/WeaponHit")).ToArray();
        fx!.SpatialBlend = 1f;
        fx.Rolloff = AudioRolloff.Linear;
        fx.MaxDistance = 200f;
        // A fully spatial source five units along X makes the effects positional, unlike the
        // music, whose spatial settings are left alone.
        fx.Transform.Position = new Vector3(5f, 0f, 0f);

        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var next = 0;
        // The first effect is due at 0.5 s and the rest every half second, so the default 4 s
        // gives about seven.
        var nextAt = 0.5;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (now >= nextAt && effects.Length > 0)
            {
                // The index wraps round: three clips play as 0, 1, 2, 0.
                var clip = effects[next++ % effects.Length];
                fx.PlayOneShot(clip);
                Console.WriteLine($"{now,6:0.00} s  {clip.Name}");
                // Adding to the due time rather than to now keeps a late frame from shifting the
                // later effects.
                nextAt += 0.5;
            }
            // The frame gets the real time since the previous one, so game time keeps pace with
            // the sound.
            host.RunFrame((float)(now - last));
            last = now;
            Thread.Sleep(10);
        }
        Console.WriteLine($"music at {bgm.Time:0.00} s of {bgm.Clip?.Length:0.00}; playing: {bgm.IsPlaying}");
        // The host is shut down while the device still exists; the device is disposed afterwards.
        host.Shutdown();
        (device as IDisposable)?.Dispose();
        return 0;
    }
}
