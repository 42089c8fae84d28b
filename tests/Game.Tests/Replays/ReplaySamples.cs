using System.Numerics;
using Game.Replays;

namespace TetherArena.Game.Tests.Replays;

/// <summary>
/// Replays made up frame by frame for the file's tests: every kind of step and stick the file
/// must keep bit for bit (the window's steps from whole ticks, fixed steps, steps no tick count
/// gives, the pilot's unit sticks, keys' diagonals, a finger inside the rim, zero, minus zero,
/// tiny and odd numbers) and every flag.
/// </summary>
internal static class ReplaySamples
{
    public static Replay Make(int frames, int seed, global::Game.Memory.ArenaSize arena = global::Game.Memory.ArenaSize.Normal)
    {
        var random = new Random(seed);
        var replay = new Replay
        {
            Header = new ReplayHeader
            {
                GameVersion = "1.0.0",
                ContentHash = "00112233445566778899AABBCCDDEEFF",
                Seed = seed,
                PlayedAt = new DateTime(2026, 12, 24, 10, 0, 0, 123, DateTimeKind.Utc),
                RandomState = new uint[] { 0x12345678, 0x9ABCDEF0, 0x0F1E2D3C, 0x4B5A6978 },
                Clock = new TetherArena.Engine.GameClockState(12.5, 12.48, 0.013f, 750, 624, 1f, 0.25f),
                RoleId = "0002",
                WeaponId = "0001",
                PlayerName = "Träumer 夜",
                Language = 1,
                Monsters = 30,
                Bots = 3,
                MapWidth = 70f,
                Arena = arena,
                LogErrorsBefore = 2,
            },
            Report = "{\"seed\":" + seed + ",\"rank\":2}",
        };
        var step = 1f / 60f;
        var stick = Vector2.Zero;
        // The pilot's aim turns a little each time: kept unit long (no sine or cosine, whose last
        // bits may differ between machines).
        var aim = new Vector2(1f, 0f);
        for (var i = 0; i < frames; i++)
        {
            step = random.Next(10) switch
            {
                < 5 => (float)(random.Next(20_000, 250_000) / 1e7),   // the window: whole ticks
                5 => 1f / 60f,
                6 => step,                                              // as the last frame
                7 => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f / 144f) + random.Next(1, 99)),
                8 => 0f,
                _ => 0.1f,                                              // the window's cut
            };
            switch (random.Next(12))
            {
                case < 5:
                    aim = Vector2.Normalize(aim + new Vector2(-aim.Y, aim.X) * (float)(random.NextDouble() * 0.6 - 0.3));
                    stick = aim;
                    break;
                case 5:
                    stick = Vector2.Normalize(new Vector2(random.Next(-1, 2) | 1, random.Next(-1, 2)));
                    break;
                case 6:
                    stick = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * 0.7f;
                    break;
                case 7:
                    stick = Vector2.Zero;
                    break;
                case 8:
                    stick = new Vector2(-0f, random.Next(2) == 0 ? -0f : 1e-40f);
                    break;
                case 9:
                    stick = new Vector2(BitConverter.Int32BitsToSingle(random.Next()), -BitConverter.Int32BitsToSingle(random.Next(0, 0x7F000000)));
                    break;
                default:
                    break;                                              // as the last frame
            }
            if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
            {
                stick = new Vector2(1f, -1f);
            }
            replay.Frames.Add(new ReplayFrame(step, stick, (ReplayFrameFlags)(random.Next(16) & random.Next(16))));
        }
        replay.ReportFrames = frames - frames / 10;
        return replay;
    }
}
