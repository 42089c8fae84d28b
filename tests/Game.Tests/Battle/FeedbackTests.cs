/*
 * Checks what a player sees and hears of the fight: threat colours on labels, knockback, hit
 * pause, camera shake, defeat lines and bursts, level markers, and the screen space these share.
 * Most tests set levels in a BattleBed, throw a weapon with Fling, run until the blow lands and
 * read the components. Two tests step a reused effect beside a new one and compare them frame by
 * frame, and one measures what a level rise allocates. The last ones place far-off enemies to test
 * marker positions, and mix a hit pause with a held game.
 */
using System.Numerics;
using Game.Battle;
using Game.Battle.Feedback;
using Game.Data;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Rendering;

namespace TetherArena.Game.Tests.Battle;

public class FeedbackTests
{
    /// <summary>
    /// Every label reads "Lv.n name" and is coloured as the player sees the threat: red for a
    /// weapon that would beat the player's, green for one the player's would beat, white for
    /// equals (the player's own label included); the colours follow later level changes.
    /// </summary>
    [Fact]
    public void Labels_show_level_and_name_coloured_by_the_threat_to_the_player()
    {
        using var bed = new BattleBed();
        var bigger = bed.AddBot(new Vector2(-30, 30), name: "Big");
        var equal = bed.AddBot(new Vector2(30, 30), name: "Same");
        var smaller = bed.AddBot(new Vector2(30, -30), name: "Small");
        bed.Player.Name = "Me";
        bed.Step(1);
        // The levels are set from outside, and the step after them lets the labels catch up before
        // they are read.
        bed.Player.Level = 5;
        bigger.Level = 7;
        equal.Level = 5;
        smaller.Level = 2;
        bed.Step(1);

        var cases = new (Role Role, string Text, Color Colour)[]
        {
            (bed.Player, "Lv.5 Me", ThreatColors.Equal),
            (bigger, "Lv.7 Big", ThreatColors.Danger),
            (equal, "Lv.5 Same", ThreatColors.Equal),
            (smaller, "Lv.2 Small", ThreatColors.Prey),
        };
        foreach (var (role, text, colour) in cases)
        {
            Assert.Equal(text, role.text!.Text);
            Assert.Equal(colour, role.text.Color);
        }
        // Without this, equal constants would let the colour checks pass while telling the player
        // nothing.
        Assert.NotEqual(ThreatColors.Danger, ThreatColors.Prey);

        // The player outgrows the big one: it turns green, the equal one too.
        bed.Player.Level = 8;
        bed.Step(1);
        Assert.Equal("Lv.8 Me", bed.Player.text!.Text);
        Assert.Equal(ThreatColors.Prey, bigger.text!.Color);
        Assert.Equal(ThreatColors.Prey, equal.text!.Color);
        Assert.Empty(bed.Game.Errors);
    }

    /// <summary>
    /// The first size is the other fighter's and the second the player's: 1.2 against 1.0 is
    /// danger, 0.6 against 1.0 is prey.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1.0f, "danger")]
    [InlineData(1.0f, 1.0f, "equal")]
    [InlineData(0.6f, 1.0f, "prey")]
    public void The_threat_colour_follows_the_clash_rule_by_weapon_size(float theirs, float players, string expected)
    {
        var colour = ThreatColors.Of(theirs, players);
        var want = expected switch { "danger" => ThreatColors.Danger, "prey" => ThreatColors.Prey, _ => ThreatColors.Equal };
        Assert.Equal(want, colour);
    }

    [Fact]
    public void A_struck_fighter_that_survives_flashes_and_is_knocked_back_and_a_blow_by_the_player_pauses_and_shakes()
    {
        using var bed = new BattleBed();
        var struck = bed.AddBot(new Vector2(20, 0), name: "Tough");
        bed.AddBot(new Vector2(40, -40), name: "Bystander");
        bed.Step(2);
        // The struck fighter needs a level to lose in order to survive: 5 falls to 2, as halving
        // in whole numbers gives. In the defeat test below the levels are left alone and the same
        // kind of blow removes the fighter.
        bed.Player.Level = 2;
        struck.Level = 5;
        var reaction = struck.GetComponent<StrikeReaction>()!;
        var pause = bed.Host.Scenes.FindObjectOfType<HitPause>()!;
        var camera = Camera.Main(bed.Host)!.GetComponent<CameraFollowing>()!;
        BattleBed.Fling(bed.Player, struck);

        // Stops at the step in which the level changes, so the knock, the animation and the pause
        // are read while they are fresh.
        Assert.True(bed.RunUntil(() => struck.Level != 5, 30), "the weapon never struck");
        Assert.Equal(2, struck.Level);
        // Knocked away from the blow, which came from the left; the body itself did not move for it.
        Assert.True(reaction.Knock.X > 0.3f, $"knock {reaction.Knock}");
        Assert.Equal(StrikeReaction.HitState, struck.GetComponent<Animator>()!.CurrentState);
        Assert.True(pause.IsPausing);
        Assert.True(bed.Host.Time.EffectiveScale < 0.1f);
        // The camera's offset is read one step after the blow, when the shake has had a frame to
        // move it.
        bed.Step(1);
        Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);

        // By now each effect must have ended exactly, with no remainder: a small knock or offset
        // left behind would add up over a match.
        bed.Step(40);
        Assert.False(pause.IsPausing);
        Assert.Equal(1f, bed.Host.Time.EffectiveScale);
        Assert.Equal(Vector2.Zero, reaction.Knock);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        Assert.Empty(bed.Game.Errors);
    }

    [Fact]
    public void A_blow_between_two_bots_neither_pauses_the_game_nor_shakes_the_camera()
    {
        using var bed = new BattleBed();
        var striker = bed.AddBot(new Vector2(20, 20), name: "Thunder");
        var struck = bed.AddBot(new Vector2(40, 20), name: "Stone");
        bed.AddBot(new Vector2(-40, -40), name: "Bystander");
        bed.Step(2);
        striker.Level = 2;
        struck.Level = 5;
        BattleBed.Fling(striker, struck);

        Assert.True(bed.RunUntil(() => struck.Level != 5, 30), "the weapon never struck");
        // The knock belongs to the struck fighter whoever strikes; only the pause and the shake
        // depend on the player's part in the blow.
        Assert.True(struck.GetComponent<StrikeReaction>()!.Knock.X > 0.3f);
        Assert.Equal(1f, bed.Host.Time.EffectiveScale);
        bed.Step(1);
        Assert.Equal(Vector3.Zero, Camera.Main(bed.Host)!.GetComponent<CameraFollowing>()!.ShakeOffset);
    }

    [Theory]
    [InlineData(LanguageType.ENGLISH, "Thunder beat Stone")]
    [InlineData(LanguageType.SIMPLIFIED_CHINESE, "Thunder 击败了 Stone")]
    public void A_defeat_bursts_into_particles_and_gets_a_fading_line_in_the_current_language(LanguageType language, string line)
    {
        using var bed = new BattleBed();
        // Set before the throw, so that the line is written in this language from the start.
        MemoryManager.Instance.optionMemory.Language = language;
        var striker = bed.AddBot(new Vector2(20, 20), name: "Thunder");
        var struck = bed.AddBot(new Vector2(40, 20), name: "Stone");
        bed.AddBot(new Vector2(-40, -40), name: "Bystander");
        bed.Step(2);
        BattleBed.Fling(striker, struck);

        // The struck bot is destroyed by the blow, so its existence is tested rather than its
        // level. The reference itself does not become null.
        Assert.True(bed.RunUntil(() => !SceneObject.Exists(struck.SceneObject), 30), "the weapon never struck");
        var feed = bed.Host.Scenes.FindObjectOfType<DefeatFeed>()!;
        Assert.Equal(new[] { line }, feed.Lines);
        // Only the English row can show a switch, since the other one is in Chinese already. The
        // line must change without a step, so it cannot be a text fixed at the moment of the
        // defeat.
        if (language == LanguageType.ENGLISH)
        {
            // A line on screen follows a switch of language.
            MemoryManager.Instance.optionMemory.Language = LanguageType.SIMPLIFIED_CHINESE;
            Assert.Equal(new[] { "Thunder 击败了 Stone" }, feed.Lines);
        }
        bed.Step(2);
        var burst = bed.Host.Scenes.FindObjectOfType<DefeatBurst>();
        Assert.NotNull(burst);
        Assert.True(burst!.ParticleCount > 20, $"{burst.ParticleCount} particles");

        // The line fades out after a few seconds and the burst clears itself away.
        bed.Step((int)((DefeatFeed.ShowSeconds + DefeatFeed.FadeSeconds) * 60) + 2);
        Assert.Empty(feed.Lines);
        Assert.Null(bed.Host.Scenes.FindObjectOfType<DefeatBurst>());
        Assert.Empty(bed.Game.Errors);
    }

    // A burst whose particles are gone is kept and serves a later defeat: it must start exactly as
    // a new one does, at its new place and colour, and play out the same frame by frame next to one
    // made new in the same frame (their particles' random paths aside).
    [Fact]
    public void A_kept_defeat_burst_serves_a_later_defeat_exactly_as_a_new_one()
    {
        using var bed = new BattleBed();
        // A keeper of the test's own, so its count tells of these bursts alone.
        var keeper = bed.Host.CreateObject("Kept").AddComponent<KeptEffects<DefeatBurst>>();
        var first = DefeatBurst.Spawn(bed.Host, new Vector2(5, 5), new Color(1f, 0f, 0f), keeper);
        // The count goes up when a burst has ended and been handed back. The burst is then
        // switched off rather than destroyed, which is why the search below does not find it.
        Assert.True(bed.RunUntil(() => keeper.Count == 1, 120), "the burst never ended");
        Assert.Null(bed.Host.Scenes.FindObjectOfType<DefeatBurst>());

        var colour = new Color(0.2f, 0.9f, 0.4f);
        // The order decides which is which: the first call takes the only kept burst, and the
        // second finds the keeper empty and has to make one.
        var again = DefeatBurst.Spawn(bed.Host, new Vector2(10, -3), colour, keeper);
        var fresh = DefeatBurst.Spawn(bed.Host, new Vector2(10, -3), colour, keeper);
        Assert.Same(first, again);
        Assert.NotSame(again, fresh);
        // Has no condition of its own: it ends when the new burst goes inactive, and the assertion
        // on 120 frames stops it if that never happens.
        for (var frame = 0; ; frame++)
        {
            // Compared before the exit below, so a kept burst that ends a frame early or late
            // fails here.
            Assert.True(again.SceneObject.ActiveInHierarchy == fresh.SceneObject.ActiveInHierarchy, $"frame {frame}");
            if (!fresh.SceneObject.ActiveInHierarchy)
            {
                break;
            }
            Assert.Equal(fresh.Transform.Position, again.Transform.Position);
            Assert.Equal(fresh.ParticleCount, again.ParticleCount);
            var kept = again.GetComponentsInChildren<ParticleSystem>();
            var made = fresh.GetComponentsInChildren<ParticleSystem>();
            Assert.Equal(made.Count, kept.Count);
            for (var i = 0; i < made.Count; i++)
            {
                Assert.Equal(made[i].StartColor, kept[i].StartColor);
                Assert.Equal(made[i].EndColor, kept[i].EndColor);
                // Counts are compared and positions are not, because the particles' paths are
                // random.
                Assert.Equal(made[i].ParticleCount, kept[i].ParticleCount);
                Assert.Equal(made[i].Sprite, kept[i].Sprite);
                Assert.Equal(made[i].IsPlaying, kept[i].IsPlaying);
            }
            Assert.True(frame < 120, "the bursts never ended");
            bed.Step(1);
        }
        // Both bursts have come back, the one made new as well, so the keeper grows to the largest
        // number in use at once.
        Assert.Equal(2, keeper.Count);
        Assert.Empty(bed.Game.Errors);
    }

    [Fact]
    public void The_end_screen_says_who_beat_the_player_and_at_which_level()
    {
        using var bed = new BattleBed();
        MemoryManager.Instance.optionMemory.Language = LanguageType.ENGLISH;
        var bot = bed.AddBot(new Vector2(-30, 30), name: "Thunder");
        bed.AddBot(new Vector2(40, -40), name: "Bystander");
        bed.Step(2);
        bot.Level = 4;
        bed.Player.Level = 3;
        BattleBed.Fling(bot, bed.Player);

        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 30));
        // The expected text is built from the level recorded at the defeat. The bot had level 4
        // when thrown; 5 is accepted too, and the screen must agree with whichever was recorded.
        var level = bed.Player.Statistics.BeatenByLevel;
        Assert.True(level is 4 or 5, $"level {level}");
        Assert.Equal($"Beaten by Thunder at Lv.{level}", bed.EndScreen!._beatenBy!.Value);
    }

    [Fact]
    public void A_rising_level_shows_over_the_fighter_and_the_players_own_rings_a_sound()
    {
        using var bed = new BattleBed();
        var bot = bed.AddBot(new Vector2(30, 30), name: "Bot");
        bed.Step(1);
        var device = bed.Host.Module<AudioModule>().Recording!;
        // Forgets the sounds of the set-up, so that the single LevelUp below can only come from
        // these rises.
        device.Clear();

        bed.Player.Level = 2;
        bot.Level = 3;
        bed.Step(1);
        var markers = bed.Host.Scenes.FindObjectsOfType<LevelUpMarker>().ToList();
        // The marker is a child of its fighter, so the parent tells whose rise it shows.
        Assert.Contains(markers, m => m.SceneObject.Parent == bed.Player.SceneObject && m.Text == "Lv.2");
        Assert.Contains(markers, m => m.SceneObject.Parent == bot.SceneObject && m.Text == "Lv.3");
        // Two fighters rose and one sound was played: a bot's rise is silent.
        Assert.Single(device.PlaysOf("LevelUp"));

        // A halving is no rise: nothing shows.
        bot.Level = 1;
        bed.Step((int)(LevelUpMarker.Seconds * 60) + 2);
        Assert.Empty(bed.Host.Scenes.FindObjectsOfType<LevelUpMarker>());
        Assert.Empty(bed.Game.Errors);
    }

    // A faded marker is kept and serves a later rise: it must start exactly as a new one does and
    // play out the same, frame by frame, next to one made new for a rise in the same frame.
    [Fact]
    public void A_kept_level_marker_serves_a_later_rise_exactly_as_a_new_one()
    {
        using var bed = new BattleBed();
        var one = bed.AddBot(new Vector2(30, 30), name: "One");
        var two = bed.AddBot(new Vector2(-30, 30), name: "Two");
        bed.Step(1);
        one.Level = 5;
        bed.Step(1);
        var faded = Assert.Single(bed.Host.Scenes.FindObjectsOfType<LevelUpMarker>());
        // Waits a few frames beyond the marker's life, so that it is put away before the next rise
        // asks for one.
        bed.Step((int)(LevelUpMarker.Seconds * 60) + 3);
        Assert.Empty(bed.Host.Scenes.FindObjectsOfType<LevelUpMarker>());
        // Not found by the search yet still existing: the marker was switched off, not destroyed.
        Assert.True(Component.Exists(faded));

        // Both rises come before any step, so both markers start in the same frame, and with only
        // one kept the other has to be new.
        one.Level = 6;
        two.Level = 6;
        LevelUpMarker On(Role fighter) => bed.Host.Scenes.FindObjectsOfType<LevelUpMarker>().Single(m => m.SceneObject.Parent == fighter.SceneObject);
        // Does not assume which bot is given the kept marker; it looks for it by identity and
        // takes the other one as the new one.
        var again = On(one) == faded ? On(one) : On(two);
        var fresh = again == On(one) ? On(two) : On(one);
        Assert.Same(faded, again);
        Assert.NotSame(faded, fresh);
        // Runs slightly past the marker's life, so that the frame in which both vanish is compared
        // too.
        for (var frame = 0; frame < LevelUpMarker.Seconds * 60 + 3; frame++)
        {
            var kept = again.GetComponent<TextLabel>()!;
            var made = fresh.GetComponent<TextLabel>()!;
            Assert.True(again.SceneObject.ActiveInHierarchy == fresh.SceneObject.ActiveInHierarchy, $"frame {frame}");
            if (!fresh.SceneObject.ActiveInHierarchy)
            {
                break;
            }
            Assert.Equal(made.Text, kept.Text);
            // The kept marker last read "Lv.5", so this catches a text left over from its earlier
            // use.
            Assert.Equal("Lv.6", kept.Text);
            Assert.Equal(made.FontSize, kept.FontSize);
            Assert.Equal(made.Color, kept.Color);
            Assert.Equal(made.SortingOrder, kept.SortingOrder);
            Assert.Equal(fresh.SceneObject.Layer, again.SceneObject.Layer);
            // Local values, because the two markers hang on fighters in different places.
            Assert.Equal(fresh.Transform.LocalPosition, again.Transform.LocalPosition);
            Assert.Equal(fresh.Transform.LocalScale, again.Transform.LocalScale);
            Assert.Equal(fresh.SceneObject.Name, again.SceneObject.Name);
            bed.Step(1);
        }
        Assert.Empty(bed.Host.Scenes.FindObjectsOfType<LevelUpMarker>());
        Assert.Empty(bed.Game.Errors);
    }

    // Levels rise all match long: once a marker is kept and the texts are made, a bot's rise (its
    // label, its marker, its weapon's growth) makes no garbage of ours; the library's own shape
    // for the grown weapon is counted apart.
    [Fact]
    public void A_bots_level_rise_after_the_first_allocates_nothing_of_ours()
    {
        using var bed = new BattleBed();
        var bot = bed.AddBot(new Vector2(30, 30), name: "Riser");
        var physics = bed.Host.Module<TetherArena.Engine.Physics.PhysicsWorld>();
        bed.Step(1);
        // Steps past the marker's whole life, so each rise finds the marker kept from the one
        // before and the measured rounds include its fading.
        void RiseAndFade(int level)
        {
            bot.Level = level;
            for (var f = 0; f < LevelUpMarker.Seconds * 60 + 3; f++)
            {
                bed.Host.Step();
            }
        }
        // The same rise again and again (a level lost and won back): its texts are made at the first.
        for (var warm = 0; warm < 3; warm++)
        {
            bot.Level = 4;
            RiseAndFade(5);
        }
        // Starts at the largest value so that the first round's figure always replaces it.
        var quietest = long.MaxValue;
        // The quietest of three rounds: the runtime may allocate on the thread while it recompiles.
        for (var round = 0; round < 3; round++)
        {
            // The library's counters only need a difference: what they gained during the round is
            // taken off the thread's total. If the thread allocated 500 bytes and the counters
            // rose by 500, nothing is left for our own code.
            var library = physics.LibraryStep.Bytes + physics.LibraryShapes.Bytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.Level = 4;
            RiseAndFade(5);
            var all = GC.GetAllocatedBytesForCurrentThread() - before;
            quietest = Math.Min(quietest, all - (physics.LibraryStep.Bytes + physics.LibraryShapes.Bytes - library));
        }
        // Makes sure that the rise took place, since a level that never changed could also
        // allocate nothing.
        Assert.Equal(5, bot.Level);
        Assert.Equal(0, quietest);
    }

    /// <summary>
    /// The angles point from the middle of the map to the left, at distance 150, where the markers
    /// come near the defeat lines.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 150f)]
    [InlineData(1920, 1080, 165f)]
    [InlineData(1280, 720, 180f)]
    public void The_enemy_markers_keep_clear_of_the_defeat_lines(int width, int height, float degrees)
    {
        using var bed = new BattleBed(map: 200);
        bed.Host.Input.SetScreenSize(width, height);
        for (var i = 0; i < 3; i++)
        {
            // Spreads the three bots 4 degrees apart around the given angle: for 150 they stand at
            // 146, 150 and 154.
            var angle = (degrees + (i - 1) * 4f) * MathF.PI / 180f;
            var bot = bed.AddBot(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 150f, name: "Far" + i);
            bot.Level = 5 - i;
        }
        var feed = bed.Host.Scenes.FindObjectOfType<DefeatFeed>()!;
        // Fills the feed to its limit, so the lines take up the most room they can.
        for (var i = 0; i < DefeatFeed.MaxLines; i++)
        {
            feed.Add("Winner" + i, "Loser" + i);
        }
        bed.Step(30);

        var rows = feed.ShownRows.Select(r => r.WorldRect).ToList();
        // All lines must still be showing after the wait, or the overlap check would cover too
        // little.
        Assert.Equal(DefeatFeed.MaxLines, rows.Count);
        var hud = bed.Host.Scenes.FindObjectOfType<global::Game.Views.GameView>()!;
        var shown = hud.Directors.Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(shown);
        foreach (var marker in shown)
        {
            var c = marker.LocalToScreenPoint(Vector2.Zero);
            // The half size is in the marker's own units, and its scale brings it to screen units,
            // the same as the rows' rectangles. Leaving it out would test a box of the wrong size
            // whenever the interface is scaled.
            var half = global::Game.Views.GameView.MarkerHalfSize * marker.LossyScale.X;
            var box = new TetherArena.Engine.UI.Rect(c.X - half, c.Y - half, half * 2, half * 2);
            Assert.All(rows, row => Assert.False(box.Overlaps(row), $"marker {box} covers the line {row}"));
        }
    }

    // Fighters off the right edge, a little above the player: their markers would fall on the
    // custom match's line under the ranking.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_enemy_markers_keep_clear_of_the_custom_match_line(int width, int height)
    {
        // The arena size is what gives this match its custom match line; the larger map leaves
        // room for bots 150 units away.
        using var bed = new BattleBed(map: 200, arena: ArenaSize.Large);
        bed.Host.Input.SetScreenSize(width, height);
        // At distance 150 these angles put the bots about 8, 14 and 21 units above the middle.
        var degrees = new[] { 3f, 5.5f, 8f };
        for (var i = 0; i < degrees.Length; i++)
        {
            var angle = degrees[i] * MathF.PI / 180f;
            var bot = bed.AddBot(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 150f, name: "Far" + i);
            bot.Level = 5 - i;
        }
        bed.Step(30);

        // Badges without a strip are passed over, and exactly one with a strip is expected.
        var badge = bed.Host.Scenes.FindObjectsOfType<global::Game.Views.ArenaBadge>().Single(b => b._strip != null);
        Assert.NotEqual(string.Empty, badge.Shown);
        var line = badge._strip!.RectTransform.WorldRect;
        var hud = bed.Host.Scenes.FindObjectOfType<global::Game.Views.GameView>()!;
        var shown = hud.Directors.Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        // All three markers must be showing, so none can pass merely by being hidden.
        Assert.Equal(degrees.Length, shown.Count);
        foreach (var marker in shown)
        {
            var c = marker.LocalToScreenPoint(Vector2.Zero);
            var half = global::Game.Views.GameView.MarkerHalfSize * marker.LossyScale.X;
            var box = new TetherArena.Engine.UI.Rect(c.X - half, c.Y - half, half * 2, half * 2);
            Assert.False(box.Overlaps(line), $"marker {box} covers the custom match line {line}");
        }
    }

    [Fact]
    public void A_dialog_that_holds_the_game_during_a_hit_pause_gives_back_normal_speed_when_it_lets_go()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        var pause = bed.Host.Scenes.FindObjectOfType<HitPause>()!;
        pause.Trigger();
        // Any object serves as the holder; the same one must be given to ReleaseGame to end the
        // hold.
        var dialog = new object();
        bed.Host.HoldGame(dialog);
        bed.Step(10);
        // The pause runs out although the game is held, so its end does not wait for the held
        // clock. The speed stays at 0 because the hold is still there.
        Assert.False(pause.IsPausing);
        Assert.Equal(0f, bed.Host.Time.EffectiveScale);

        bed.Host.ReleaseGame(dialog);
        // Normal speed must be back at once, without a step, and not the slow speed that was in
        // force when the dialog opened.
        Assert.Equal(1f, bed.Host.Time.EffectiveScale);

        // Held the other way round: the pause ends under the hold and leaves it alone.
        bed.Host.HoldGame(dialog);
        pause.Trigger();
        bed.Step(10);
        Assert.Equal(0f, bed.Host.Time.EffectiveScale);
        bed.Host.ReleaseGame(dialog);
        Assert.Equal(1f, bed.Host.Time.EffectiveScale);
    }
}
