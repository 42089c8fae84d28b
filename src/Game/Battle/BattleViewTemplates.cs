/*
 * Builds the object trees of the battle HUD and the result screen in code and registers the two
 * builders as templates with the host. Each builder makes a stretched root, fills it with named
 * children through `UiFactory`, and adds the view component once that tree stands. Fixed captions
 * are created empty and filled through `MultiLanguage.Show` by text id, while names, numbers and
 * results start as blanks or placeholders. The HUD's view is handed no references, whereas the
 * result screen's view gets its labels and buttons assigned to fields here.
 */
using System.Numerics;
using Game.UI;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace Game.Battle;

/// <summary>The templates of the battle HUD and the end-of-match screen ("Prefabs/UI/" + class name).</summary>
public static class BattleViewTemplates
{
    /// <summary>The weapon button's box: its size and its gap to the lower right corner, in canvas units.</summary>
    private const float SkillsBox = 260f;

    /// <summary>
    /// The gap from the right and the lower screen edge to the box, not to the button, which is
    /// smaller and leaves another 20 units on each side.
    /// </summary>
    private const float SkillsInset = 60f;

    /// <summary>
    /// The button sits in the middle of its box, so its far edge lies at the inset plus half the
    /// box plus half the button: 60 + (260 + 220) / 2 = 300 units from the right edge. The reach
    /// below follows when any of the three sizes changes.
    /// </summary>
    private const float WeaponButtonSize = 220f;

    /// <summary>How far from the right edge of the screen the weapon button reaches, in canvas units.</summary>
    public const float WeaponButtonReach = SkillsInset + (SkillsBox + WeaponButtonSize) / 2;

    /// <summary>
    /// Only hands over the builders under their keys; nothing is built here. The keys come from the
    /// class names, so renaming a view class changes the key its template is found under.
    /// </summary>
    public static void Register(GameHost host)
    {
        host.Templates.Register("Prefabs/UI/" + nameof(GameView), BuildGameView);
        host.Templates.Register("Prefabs/UI/" + nameof(GameOverView), BuildGameOverView);
    }

    /// <summary>
    /// Corner blocks are created at zero, then anchored to their corner and moved inwards, so they
    /// keep their distance from the screen edges whatever the canvas size. Parts that only display
    /// have `RaycastTarget` switched off, so they don't take presses meant for the game.
    /// </summary>
    private static SceneObject BuildGameView(GameHost host)
    {
        var root = UiObject.Create(nameof(GameView));
        root.Rect().Stretch();

        // Upper left: the player's level and experience.
        var state = UiFactory.Panel(root, "RoleState", Vector2.Zero, new Vector2(560, 150), UiFactory.UiSprite(host, "PanelDark"));
        state.RaycastTarget = false;
        state.RectTransform.SetAnchor(new Vector2(0, 1));
        state.RectTransform.AnchoredPosition = new Vector2(24, -24);
        MultiLanguage.Show(UiFactory.Text(state.SceneObject, "Caption", string.Empty, new Vector2(-200, 22), new Vector2(120, 50), 30, TextAlignment.MiddleCenter, new Color(0.75f, 0.85f, 0.9f)), "151");
        UiFactory.Text(state.SceneObject, "Text", "1", new Vector2(-200, -22), new Vector2(120, 64), 54);
        MultiLanguage.Show(UiFactory.Text(state.SceneObject, "ExpCaption", string.Empty, new Vector2(60, 32), new Vector2(360, 40), 28, TextAlignment.MiddleLeft, new Color(0.75f, 0.85f, 0.9f)), "152");
        var frame = UiFactory.Image(state.SceneObject, "Frame", new Vector2(60, -22), new Vector2(380, 48), UiFactory.UiSprite(host, "BarFrame"));
        frame.RaycastTarget = false;
        // Shares the frame's centre and is 8 units smaller each way, which leaves a rim of 4 units
        // all round. It starts with a fill of 0.
        var bar = UiFactory.FilledImage(state.SceneObject, "Bar", new Vector2(60, -22), new Vector2(372, 40), UiFactory.UiSprite(host, "BarFill"), 0f);
        bar.RaycastTarget = false;

        // Upper right: the four best fighters.
        var rank = UiFactory.Panel(root, "RankView", Vector2.Zero, new Vector2(420, 300), UiFactory.UiSprite(host, "PanelDark"));
        rank.RaycastTarget = false;
        rank.RectTransform.SetAnchor(new Vector2(1, 1));
        rank.RectTransform.AnchoredPosition = new Vector2(-24, -150);
        MultiLanguage.Show(UiFactory.Text(rank.SceneObject, "Title", string.Empty, new Vector2(0, 110), new Vector2(380, 50), 32, TextAlignment.MiddleCenter, new Color(1f, 0.85f, 0.4f)), "150");
        // Rows are named "1" to "4", counted from one. Their centres lie at 100 - 52 * i, so at
        // 48, -4, -56 and -108: rows 48 high with 4 units between them, the last ending at -132,
        // inside the panel's lower edge at -150.
        for (var i = 1; i <= 4; i++)
        {
            var line = UiFactory.Empty(rank.SceneObject, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 100 - 52 * i), new Vector2(380, 48));
            UiFactory.Text(line.SceneObject, "No", i + ".", new Vector2(-160, 0), new Vector2(50, 48), 30, TextAlignment.MiddleLeft, new Color(1f, 0.85f, 0.4f));
            // A long name is cut on its one line rather than wrapped onto the next row.
            UiFactory.Text(line.SceneObject, "Text", string.Empty, new Vector2(30, 0), new Vector2(320, 48), 30, TextAlignment.MiddleLeft).Ellipsis = true;
            // Until a fighter holds the rank the row shows nothing, its number neither.
            line.SceneObject.SetActive(false);
        }

        // Under the ranking, in a custom match only: the arena and its bots (the left side
        // carries the feed of who beat whom).
        // A dim strip behind it, as behind the feed's lines, keeps it readable over the walls.
        var strip = UiFactory.Image(root, "ArenaBadge", Vector2.Zero, new Vector2(600, 42), null, new Color(0, 0, 0, 0.45f));
        strip.RaycastTarget = false;
        strip.RectTransform.SetAnchor(new Vector2(1, 1));
        // The ranking starts 150 below the top and is 300 high, so it ends at 450; 456 leaves a
        // gap of 6. Moving or resizing the ranking means changing this too.
        strip.RectTransform.AnchoredPosition = new Vector2(-24, -456);
        var badge = UiFactory.Text(strip.SceneObject, "Text", string.Empty, Vector2.Zero, new Vector2(600, 42), 26, TextAlignment.MiddleCenter, new Color(1f, 0.85f, 0.4f, 0.95f));
        // Replaces the size given above: the text fills the strip and follows its size.
        badge.RectTransform.Stretch();
        // The strip is set in the initializer, so the badge already holds it when it is added to
        // the object.
        strip.SceneObject.AddComponent(new ArenaBadge { _strip = strip });

        // Lower right: throw or recall.
        var skills = UiFactory.Empty(root, "Skills", Vector2.Zero, new Vector2(SkillsBox, SkillsBox));
        skills.SetAnchor(new Vector2(1, 0));
        skills.AnchoredPosition = new Vector2(-SkillsInset, SkillsInset);
        var button = UiFactory.Button(skills.SceneObject, "WeaponController", string.Empty, Vector2.Zero, new Vector2(WeaponButtonSize, WeaponButtonSize), UiFactory.UiSprite(host, "ThrowWeapon"));
        // The button shows its picture alone, so the caption object the factory makes is switched
        // off.
        button.SceneObject.Find("Text")?.SetActive(false);

        // Markers toward the leaders off screen; each turns its arrow (child 0) toward its fighter.
        var directors = UiFactory.Stretched(root, "EnemyDirectors");
        // Markers are named from "0" to "3", unlike the ranking's rows, while the number shown on
        // them is one higher.
        for (var i = 0; i < 4; i++)
        {
            var marker = UiFactory.Empty(directors.SceneObject, i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(96, 96));
            // Has to be created before the dot and the rank number to stay child 0. The head sits
            // 58 units above its centre, so turning this object swings the head round the marker,
            // while the dot and number beside it stay upright.
            var arrow = UiFactory.Empty(marker.SceneObject, "Arrow", Vector2.Zero, new Vector2(96, 96));
            var head = UiFactory.Image(arrow.SceneObject, "Head", new Vector2(0, 58), new Vector2(56, 56), UiFactory.UiSprite(host, "Arrow"));
            head.RaycastTarget = false;
            var dot = UiFactory.Image(marker.SceneObject, "Marker", Vector2.Zero, new Vector2(72, 72), UiFactory.UiSprite(host, "Marker"));
            dot.RaycastTarget = false;
            UiFactory.Text(marker.SceneObject, "Rank", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, -56), new Vector2(60, 36), 26);
            marker.SceneObject.SetActive(false);
        }

        // Added last, when the children already exist under their names; no field is filled here.
        root.AddComponent<GameView>();
        return root;
    }

    /// <summary>
    /// The backdrop and panel come first, then the contents from top to bottom, and at the end the
    /// view with its references. Labels that depend on the match's result stay blank here.
    /// </summary>
    private static SceneObject BuildGameOverView(GameHost host)
    {
        var root = UiObject.Create(nameof(GameOverView));
        root.Rect().Stretch();
        var backdrop = UiFactory.Panel(root, "Backdrop", Vector2.Zero, Vector2.Zero, null, new Color(0, 0, 0, 0.55f));
        // Takes the place of the zero size passed above, so the dimming covers the whole screen.
        backdrop.RectTransform.Stretch();
        var panel = UiFactory.Panel(root, "Panel", new Vector2(0, 0), new Vector2(760, 560), UiFactory.UiSprite(host, "Panel"));
        MultiLanguage.Show(UiFactory.Text(panel.SceneObject, "Heading", string.Empty, new Vector2(0, 222), new Vector2(680, 56), 40, TextAlignment.MiddleCenter, new Color(0.75f, 0.85f, 0.9f)), "162");
        var title = UiFactory.Text(panel.SceneObject, "Title", string.Empty, new Vector2(0, 150), new Vector2(680, 84), 68, TextAlignment.MiddleCenter, new Color(1f, 0.85f, 0.4f));
        var beatenBy = UiFactory.Text(panel.SceneObject, "BeatenBy", string.Empty, new Vector2(0, 88), new Vector2(680, 40), 30, TextAlignment.MiddleCenter, new Color(1f, 0.6f, 0.55f));
        MultiLanguage.Show(UiFactory.Text(panel.SceneObject, "AwardCaption", string.Empty, new Vector2(0, 36), new Vector2(680, 46), 32, TextAlignment.MiddleCenter, new Color(0.75f, 0.85f, 0.9f)), "161");
        var coin = UiFactory.Image(panel.SceneObject, "Coin", new Vector2(-100, -30), new Vector2(80, 80), UiFactory.UiSprite(host, "Coin"));
        coin.RaycastTarget = false;
        // Left-aligned from x = -40, 20 units right of the coin's edge at -60, so a longer amount
        // grows away from the coin.
        var money = UiFactory.Text(panel.SceneObject, "Money", "0", new Vector2(60, -30), new Vector2(200, 80), 60, TextAlignment.MiddleLeft);
        var arena = UiFactory.Text(panel.SceneObject, "ArenaBadge", string.Empty, new Vector2(0, -96), new Vector2(680, 34), 26, TextAlignment.MiddleCenter, new Color(1f, 0.85f, 0.4f, 0.9f));
        // The same component as on the HUD, here with the award flag set and no strip handed over.
        arena.SceneObject.AddComponent(new ArenaBadge { _aboutTheAward = true });
        var ok = UiFactory.Button(panel.SceneObject, "Ok", string.Empty, new Vector2(-170, -180), new Vector2(300, 110), UiFactory.UiSprite(host, "Button"), 40);
        // The two buttons are 300 wide and centred at -170 and 170, so they span -320 to -20 and
        // 20 to 320, with 40 units between them.
        var multiple = UiFactory.Button(panel.SceneObject, "MultipleAward", string.Empty, new Vector2(170, -180), new Vector2(300, 110), UiFactory.UiSprite(host, "ButtonPrimary"), 40, new Color(0.2f, 0.15f, 0.05f));
        // In the buttons' place while a replay plays (it pays nothing).
        var replayAward = UiFactory.Text(panel.SceneObject, "ReplayAward", string.Empty, new Vector2(0, -180), new Vector2(680, 90), 30, TextAlignment.MiddleCenter, new Color(0.75f, 0.85f, 0.9f));
        // Overlaps both buttons, so it starts hidden and must not be shown together with them.
        replayAward.SceneObject.SetActive(false);

        // Under the panel: the match just played, watched again before the award is taken.
        var watch = UiFactory.Button(root, "WatchReplay", string.Empty, new Vector2(0, -336), new Vector2(360, 76), UiFactory.UiSprite(host, "Button"), 32);

        // The fields below are filled only after the component has been added, so code that runs
        // while it is being added can't count on them.
        var view = root.AddComponent<GameOverView>();
        view._watchReplay = watch;
        if (watch.SceneObject.Find("Text")?.GetComponent<TetherArena.Engine.UI.Text>() is { } watchText)
        {
            MultiLanguage.Show(watchText, Replays.ReplayViewerTexts.WatchReplay);
        }
        view._title = title;
        view._money = money;
        view._beatenBy = beatenBy;
        view._ok = ok;
        view._multipleAward = multiple;
        view._replayAward = replayAward;
        // The caption is found by the name "Text" under the button; if there is none the field
        // stays null and no text is set.
        view._okText = ok.SceneObject.Find("Text")?.GetComponent<TetherArena.Engine.UI.Text>();
        if (view._okText != null)
        {
            MultiLanguage.Show(view._okText, "160");
        }
        // Only the reference is passed on: unlike the other two button captions, this one gets no
        // text here and stays blank until it is set.
        view._multipleAwardText = multiple.SceneObject.Find("Text")?.GetComponent<TetherArena.Engine.UI.Text>();
        return root;
    }
}
