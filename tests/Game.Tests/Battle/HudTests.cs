using System.Numerics;
using Game.Battle;
using Game.Data;
using Game.Memory;
using Game.Views;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Battle;

public class HudTests
{
    [Fact]
    public void Markers_point_only_at_leaders_off_screen_and_never_at_the_player()
    {
        using var bed = new BattleBed(map: 80);
        var near = bed.AddBot(new Vector2(14, 8), name: "Near");
        var far = bed.AddBot(new Vector2(70, 0), name: "Far");
        near.Level = 2;
        far.Level = 3;
        // Long enough for the camera to glide from the start to the player.
        bed.Step(30);
        var hud = bed.Host.Scenes.FindObjectOfType<GameView>()!;
        var markers = hud.Directors;

        // Ranks: Far, Near, the player. Far is off screen to the right, Near on screen.
        Assert.Equal(new[] { "Lv.3 Far", "Lv.2 Near", "Lv.1 ", "" }, hud.RankTexts.Select(t => t.Value));
        Assert.True(markers[0].SceneObject.ActiveSelf);
        Assert.False(markers[1].SceneObject.ActiveSelf);
        Assert.False(markers[2].SceneObject.ActiveSelf);
        Assert.False(markers[3].SceneObject.ActiveSelf);

        // Straight to the right the marker would be undefined; just above the line it sits
        // 120 reference pixels inside the right border, its arrow turned toward the enemy.
        BattleBed.Place(far, new Vector2(70, 1));
        bed.Step(2);
        var screen = markers[0].LocalToScreenPoint(Vector2.Zero);
        var camera = Camera.Main(bed.Host)!;
        var player = camera.WorldToScreenPoint(new Vector3(bed.Player.Rig2D.Position, 0));
        Assert.InRange(screen.X, 1920 - 125, 1920 - 110);
        Assert.InRange(screen.Y, player.Y - 5, player.Y + 40);
        Assert.InRange(markers[0].SceneObject.Children[0].Transform.Angle, -92f, -85f);
    }

    [Fact]
    public void The_button_icon_follows_the_players_weapon_and_the_bar_its_experience()
    {
        using var bed = new BattleBed();
        bed.Step(2);
        var hud = bed.Host.Scenes.FindObjectOfType<GameView>()!;
        var icon = hud.WeaponButton!.GetComponent<Image>()!;
        Assert.Equal("ThrowWeapon.png", icon.Sprite!.Name);
        hud.WeaponButton.OnClick.Invoke();
        Assert.False(bed.Player.IsUnderArms);
        Assert.Equal("WeaponComeBack.png", icon.Sprite!.Name);
        hud.WeaponButton.OnClick.Invoke();
        Assert.True(bed.Player.IsCallWeapon);

        bed.Player.Level = 3;
        bed.Player.Exp = 1;
        bed.Step(60);
        Assert.Equal("3", hud.LevelText!.Value);
        Assert.Equal(1f / bed.Player.FightingLevelData.exp, hud.ExpBar!.FillAmount, 3);
    }
    /// <summary>
    /// A won clash writes the level alone (+1), a lost strike clears the experience and then
    /// halves the level: the HUD must show the level the game holds after either, as the ranking does.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2, 4)]
    [InlineData(false, 5, 2, 2)]
    public void The_level_and_the_bar_follow_a_level_written_by_a_clash(bool playerStrikes, int playerLevel, int botLevel, int levelAfter)
    {
        using var bed = new BattleBed();
        var bot = bed.AddBot(playerStrikes ? new Vector2(20, 0) : new Vector2(-30, 30), name: "Other");
        bed.AddBot(new Vector2(40, -40), name: "Bystander");
        bed.Step(2);
        var hud = bed.Host.Scenes.FindObjectOfType<GameView>()!;
        bed.Player.Level = playerLevel;
        bed.Player.Exp = 1;
        bot.Level = playerStrikes ? playerLevel : botLevel;
        bed.Step(40);
        Assert.Equal(playerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.LevelText!.Value);

        if (playerStrikes)
        {
            BattleBed.Fling(bed.Player, bot);
        }
        else
        {
            BattleBed.Fling(bot, bed.Player);
        }
        Assert.True(bed.RunUntil(() => bed.Player.Level == levelAfter, 30), "the weapon never struck");
        bed.Step(40);

        Assert.Equal(levelAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.LevelText!.Value);
        Assert.Equal((float)bed.Player.Exp / bed.Player.FightingLevelData.exp, hud.ExpBar!.FillAmount, 3);
        Assert.Contains("Lv." + levelAfter + " ", hud.RankTexts.Select(t => t.Value));
    }
    [Fact]
    public void Every_text_of_the_battle_and_end_screens_follows_a_language_switch_at_once()
    {
        using var bed = new BattleBed();
        global::Game.Battle.GameManager.Instance._aiRoleCount = 10;
        var bot = bed.AddBot(new Vector2(-30, 30), name: "Winner");
        bed.AddBot(new Vector2(30, -30), name: "Other");
        bed.Step(2);
        var options = MemoryManager.Instance.optionMemory;
        Assert.Equal(LanguageType.SIMPLIFIED_CHINESE, options.Language);
        Assert.Contains(ShownTexts(bed), t => t == "等级");

        options.Language = LanguageType.ENGLISH;
        Assert.DoesNotContain(ShownTexts(bed), HasChinese);
        Assert.Contains("Ranking", ShownTexts(bed));
        Assert.Contains("Level", ShownTexts(bed));
        Assert.Contains("EXP", ShownTexts(bed));

        BattleBed.Fling(bot, bed.Player);
        Assert.True(bed.RunUntil(() => bed.EndScreen is { HasShown: true }, 30));
        var end = bed.EndScreen!;
        Assert.Equal("You finished #3", end._title!.Value);
        Assert.DoesNotContain(ShownTexts(bed), HasChinese);

        options.Language = LanguageType.SIMPLIFIED_CHINESE;
        Assert.Equal("第 3 名", end._title.Value);
        Assert.Equal(end.Multiple == 3 ? "三倍领取" : "双倍领取", end._multipleAwardText!.Value);
        Assert.Equal(new[] { "战斗结束", "奖励", "领取" }, new[] { "Heading", "AwardCaption", "Ok/Text" }.Select(p => end.SceneObject.Find("Panel/" + p)!.GetComponent<Text>()!.Value));

        options.Language = LanguageType.ENGLISH;
        Assert.DoesNotContain(ShownTexts(bed), HasChinese);
        Assert.Equal(end.Multiple == 3 ? "Claim x3" : "Claim x2", end._multipleAwardText.Value);
        Assert.Empty(bed.Game.Errors);
    }

    /// <summary>
    /// Bots are named in the language on screen: a match set up in English has English names,
    /// and a switch in the middle of the match renames every bot, its label and its ranking line
    /// at once (no "Lv.3 闪电" in an English HUD, no "Panther" in a Chinese one).
    /// </summary>
    [Fact]
    public void Bots_are_named_in_the_language_on_screen_and_follow_a_switch_in_battle()
    {
        using var bed = new BattleBed(bots: 6, map: 40);
        var options = MemoryManager.Instance.optionMemory;
        var records = BotNameDataStorage.Instance.GetDataList();
        var bots = bed.Host.Scenes.FindObjectsOfType<AIRole>().ToList();
        Assert.Equal(6, bots.Count);
        Assert.All(bots, b => Assert.Contains(b.Name, records.Select(r => r.chineseName)));

        options.Language = LanguageType.ENGLISH;
        bed.Step(2);
        Assert.All(bots, b => Assert.Contains(b.Name, records.Select(r => r.englishName)));
        Assert.DoesNotContain(ShownTexts(bed), HasChinese);

        options.Language = LanguageType.SIMPLIFIED_CHINESE;
        bed.Step(2);
        Assert.All(bots, b => Assert.Contains(b.Name, records.Select(r => r.chineseName)));
        Assert.DoesNotContain(ShownTexts(bed), t => t.StartsWith("Lv.", StringComparison.Ordinal) && t.Any(char.IsAsciiLetterLower) && !t.EndsWith(bed.Player.Name, StringComparison.Ordinal));
        Assert.Empty(bed.Game.Errors);
    }

    private static List<string> ShownTexts(BattleBed bed) =>
        bed.Host.Scenes.FindObjectsOfType<Text>().Select(t => t.Value).Where(v => v.Length > 0).ToList();

    private static bool HasChinese(string s) => s.Any(c => c >= 0x4E00 && c <= 0x9FFF);
    /// <summary>
    /// Leaders off screen in every direction, three at a time: no marker lies on the level
    /// panel, the ranking, the weapon button, the top bar's buttons or the stick's pad, nor on
    /// another marker, and every marker stays on the screen.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 135f)]
    [InlineData(1920, 1080, 45f)]
    [InlineData(1280, 720, 150f)]
    [InlineData(1280, 720, 30f)]
    [InlineData(1280, 720, 225f)]
    [InlineData(1280, 720, 315f)]
    [InlineData(800, 600, 120f)]
    [InlineData(800, 600, 60f)]
    public void Markers_keep_clear_of_the_panels_the_buttons_and_each_other(int width, int height, float degrees)
    {
        using var bed = new BattleBed(map: 200);
        bed.Host.Input.SetScreenSize(width, height);
        var bots = new List<AIRole>();
        for (var i = 0; i < 3; i++)
        {
            // Three leaders side by side, far off in the same direction.
            var angle = (degrees + (i - 1) * 4f) * MathF.PI / 180f;
            var bot = bed.AddBot(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 150f, name: "Far" + i);
            bot.Level = 5 - i;
            // They stand where they were put: the test is about their markers, and three bots
            // this close would otherwise fight it out, however the random numbers fall.
            bot.Enabled = false;
            bots.Add(bot);
        }
        bed.Step(30);
        var hud = bed.Host.Scenes.FindObjectOfType<GameView>()!;
        var bar = global::Game.UI.ViewManager.Instance.GetView<OptionBarView>()!;
        var panels = new (string Name, RectTransform Rect)[]
        {
            ("level panel", (RectTransform)hud.SceneObject.Find("RoleState")!.Transform),
            ("ranking", (RectTransform)hud.SceneObject.Find("RankView")!.Transform),
            ("weapon button", (RectTransform)hud.WeaponButton!.Transform),
            ("back button", (RectTransform)bar._backButton.Transform),
            ("options button", (RectTransform)bar._optionButton.Transform),
            ("stick", global::Game.Input.JoyStick.Instance._pad!),
        };
        var shown = hud.Directors.Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, shown.Count);
        var boxes = shown.Select(m =>
        {
            var c = m.LocalToScreenPoint(Vector2.Zero);
            var half = GameView.MarkerHalfSize * m.LossyScale.X;
            return new Rect(c.X - half, c.Y - half, half * 2, half * 2);
        }).ToList();
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            Assert.True(box.X >= -0.5f && box.Y >= -0.5f && box.XMax <= width + 0.5f && box.YMax <= height + 0.5f, $"marker {i} {box} leaves the screen");
            foreach (var (name, rect) in panels.Where(p => p.Rect.SceneObject.ActiveInHierarchy))
            {
                Assert.False(box.Overlaps(rect.WorldRect), $"marker {i} {box} covers the {name} {rect.WorldRect}");
            }
            for (var j = 0; j < i; j++)
            {
                Assert.False(box.Overlaps(boxes[j]), $"marker {i} {box} covers marker {j} {boxes[j]}");
            }
        }
    }
}
