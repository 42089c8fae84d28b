using Game.Audio;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Game.Battle;
using Game.Battle.Feedback;
using Game.Data;
using Game.Framework;
using Game.Input;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.Input;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// The battle HUD: the player's level and experience bar, the four best fighters, arrows at the
/// screen border toward highly ranked enemies off screen, and the throw-or-recall button.
/// </summary>
/// <remarks>
/// Lifecycle: created hidden by the view manager (the creation step subscribes to the player's
/// weapon state and experience), initialised once, shown by the match set-up; while shown it
/// refreshes the ranking and markers every frame; closed by the player's defeat.
/// </remarks>
public class GameView : AbstractView
{
    private Text? _playerLevel;
    private Image? _playerExp;
    private readonly List<Text> _rankTextList = new();
    private Button? _weaponController;
    private readonly List<Sprite?> _weaponControllerIcon = new();
    private readonly List<RectTransform> _direactorList = new();
    private RectTransform? _direactorRoot;
    private float _scaleFactor;
    private List<Role> _roleList = new();
    private Vector3 playerToEnemyVec;
    private Vector2 x0y0;
    private Vector2 x1y1;
    private float k;
    private float d;
    private Vector2 directorPos;
    // One kept fill for the bar: the experience changes at every strike, a new tween each time was garbage.
    private KeptFillTween? _expFill;

    // What the markers keep clear of, in screen pixels: the HUD's panels and button, the top
    // bar's buttons, the stick's pad, the custom match's line, and the markers placed before in the same frame.
    private readonly List<RectTransform> _keepClear = new();
    private readonly List<Rect> _obstacles = new();
    private readonly MarkerClearance _clearance = new();

    // The lines of the defeats in the upper left corner, which the markers keep clear of too.
    private DefeatFeed? _feed;

    // The custom match's line under the ranking (its strip is switched off in a normal match).
    private Image? _arenaLine;

    /// <summary>Half the size of a marker's dot and rank number, in reference units.</summary>
    internal const float MarkerHalfSize = 56;

    // What each ranking line shows now: its text is rebuilt only when one of these changes.
    private readonly (Role? Role, int Level, string? Name)[] _rankShown = new (Role?, int, string?)[4];

    protected override bool IsUIEffectSound => false;

    protected internal override int ActionLayer => TetherArena.Engine.Input.ActionLayer.Screen;

    public override string UIPath() => string.Empty;

    internal IReadOnlyList<Text> RankTexts => _rankTextList;

    internal IReadOnlyList<RectTransform> Directors => _direactorList;

    internal Image? ExpBar => _playerExp;

    internal Text? LevelText => _playerLevel;

    /// <summary>The throw / recall button, as the HUD shows it.</summary>
    public Button? WeaponButton => _weaponController;

    // The battle answers Weapon (from the keys, the pad and the right button) as a press of its
    // weapon button, when a pointer could press it now (not under a dialog): the button's own
    // checks and listeners decide.
    protected override bool OnAction(InputAction action)
    {
        if (action != InputAction.Weapon)
        {
            return base.OnAction(action);
        }
        if (_weaponController == null || !Host.Module<EventSystem>().Navigator.IsReachable(_weaponController))
        {
            return false;
        }
        _weaponController.OnPointerClick(new PointerEventData());
        return true;
    }

    public override void InitView()
    {
        AudioManager.Instance.PlayBattleBGM(string.Empty);
        _scaleFactor = Runtime.Host.Input.ScreenWidth / 1920f;
        _playerLevel = SceneObject.Find("RoleState/Text")?.GetComponent<Text>();
        _playerExp = SceneObject.Find("RoleState/Bar")?.GetComponent<Image>();
        _expFill = _playerExp != null ? new KeptFillTween(_playerExp) : null;
        _rankTextList.Clear();
        for (var i = 1; i <= 4; i++)
        {
            var t = SceneObject.Find("RankView/" + i + "/Text")?.GetComponent<Text>();
            if (t != null)
            {
                _rankTextList.Add(t);
            }
        }
        _weaponController = SceneObject.Find("Skills/WeaponController")?.GetComponent<Button>();
        _keepClear.Clear();
        foreach (var path in new[] { "RoleState", "RankView", "Skills/WeaponController" })
        {
            if (SceneObject.Find(path)?.Transform is RectTransform panel)
            {
                _keepClear.Add(panel);
            }
        }
        _arenaLine = SceneObject.Find("ArenaBadge")?.GetComponent<Image>();
        var root = SceneObject.Find("EnemyDirectors");
        _direactorRoot = root?.Transform as RectTransform;
        _direactorList.Clear();
        if (root != null)
        {
            for (var i = 0; i < 4 && i < root.Children.Count; i++)
            {
                if (root.Children[i].Transform is RectTransform rt)
                {
                    _direactorList.Add(rt);
                }
            }
        }
        _weaponControllerIcon.Clear();
        _weaponControllerIcon.Add(ResourceTool.Instance.LoadSprite("Textures/Sprites/UI", "ThrowWeapon"));
        _weaponControllerIcon.Add(ResourceTool.Instance.LoadSprite("Textures/Sprites/UI", "WeaponComeBack"));
        _weaponController?.OnClick.AddListener(WeaponController);
        ChangeWeaponControllerIcon();
        UpdatePlayerState();
    }

    public override void UIEventRegester()
    {
        EventCenter.AddListener(GameEvent.PLAYER_WEAPON_STATE_CHANGE.ToString(), ChangeWeaponControllerIcon);
        EventCenter.AddListener(GameEvent.CONTEST_EXP_CHANGE.ToString(), UpdatePlayerState);
    }

    public override void UIEventRemove()
    {
        EventCenter.RemoveListener(GameEvent.PLAYER_WEAPON_STATE_CHANGE.ToString(), ChangeWeaponControllerIcon);
        EventCenter.RemoveListener(GameEvent.CONTEST_EXP_CHANGE.ToString(), UpdatePlayerState);
    }

    protected override void OnUpdate()
    {
        _roleList = PoolManager.Instance.GetSortedRoleList();
        UpdateRank();
        UpdeteEnemyDirector();
    }

    private static PlayerController? Player => GameManager.Instance.playerController;

    private void WeaponController()
    {
        var player = Player;
        if (player == null || !Replays.BattleInputs.Of(Host).TakeWeaponPress())
        {
            return;
        }
        player.PressWeapon();
    }

    private void ChangeWeaponControllerIcon()
    {
        var player = Player;
        if (_weaponController == null || player == null || _weaponControllerIcon.Count < 2)
        {
            return;
        }
        var image = _weaponController.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = player.IsUnderArms ? _weaponControllerIcon[0] : _weaponControllerIcon[1];
        }
    }

    private void UpdatePlayerState()
    {
        var player = Player;
        if (player == null)
        {
            return;
        }
        if (_playerLevel != null)
        {
            _playerLevel.Value = player.Level.ToString(CultureInfo.InvariantCulture);
        }
        if (_expFill == null)
        {
            return;
        }
        // Read only, at every change of the experience: the table's own record, no copy.
        var record = FightingLevelDataStorage.Instance.Stored(player.Level.ToString(CultureInfo.InvariantCulture));
        var target = (float)player.Exp / (float)record.exp;
        _expFill.Play(target, 0.5f);
    }

    private void UpdateRank()
    {
        for (var i = 0; i < _rankTextList.Count; i++)
        {
            var role = i < _roleList.Count ? _roleList[i] : null;
            var level = role?.Level ?? 0;
            var name = role?.Name;
            ref var shown = ref _rankShown[i];
            if (shown.Role != null && ReferenceEquals(role, shown.Role) && level == shown.Level && ReferenceEquals(name, shown.Name))
            {
                continue;
            }
            if (role == null && shown.Role == null && _rankTextList[i].Value.Length == 0)
            {
                continue;
            }
            shown = (role, level, name);
            // An empty rank shows nothing: the row's number goes with its line.
            _rankTextList[i].SceneObject.Parent?.SetActive(role != null);
            _rankTextList[i].Value = role != null
                ? LevelTexts.Line(level, name)
                : string.Empty;
        }
    }

    private void CollectObstacles()
    {
        _obstacles.Clear();
        foreach (var rect in _keepClear)
        {
            AddIfShown(rect);
        }
        var bar = ViewManager.Instance.GetView<OptionBarView>();
        if (bar != null)
        {
            AddIfShown(bar._backButton);
            AddIfShown(bar._optionButton);
        }
        AddIfShown(JoyStick.Instance._pad);
        if (_arenaLine is { Enabled: true })
        {
            AddIfShown(_arenaLine);
        }
        _feed ??= Host.Scenes.FindObjectOfType<DefeatFeed>();
        if (_feed != null && Component.Exists(_feed))
        {
            for (var i = 0; i < _feed.ShownRowCount; i++)
            {
                AddIfShown(_feed.ShownRow(i));
            }
        }
    }

    private void AddIfShown(Component? part) => AddIfShown(part?.Transform as RectTransform);

    private void AddIfShown(RectTransform? rect)
    {
        if (rect != null && rect.SceneObject.ActiveInHierarchy)
        {
            _obstacles.Add(rect.WorldRect);
        }
    }

    private void UpdeteEnemyDirector()
    {
        var camera = Camera.Main(Runtime.Host);
        var player = Player;
        // The obstacles are gathered at the first marker placed in this frame: none may be
        // (every leader on screen), and nothing the loop does before moves one of them.
        var gathered = false;
        var input = Runtime.Host.Input;
        // While a replay plays, the viewer's bar covers the bottom of the screen: the markers stay above it.
        var floor = Replays.BattleInputs.Of(Host).IsPlaying ? Replays.ReplayViewerOverlay.BarHeight(input.ScreenHeight) : 0f;
        var screenRect = new Rect(0, floor, input.ScreenWidth, input.ScreenHeight - floor);
        var half = new Vector2(MarkerHalfSize * MathF.Abs(_direactorRoot?.LossyScale.X ?? 1f));
        for (var i = 0; i < _direactorList.Count; i++)
        {
            var marker = _direactorList[i];
            if (i >= _roleList.Count || _roleList[i] == player || camera == null || player == null || !Component.Exists(player))
            {
                marker.SceneObject.SetActive(false);
                continue;
            }
            var enemyWorld = _roleList[i].Transform.Position;
            var enemyViewport = camera.WorldToViewportPoint(enemyWorld);
            if (enemyViewport.X > 0 && enemyViewport.X < 1 && enemyViewport.Y > 0 && enemyViewport.Y < 1)
            {
                marker.SceneObject.SetActive(false);
                continue;
            }
            marker.SceneObject.SetActive(true);
            var playerWorld = player.Transform.Position;
            var dx = enemyWorld.X - playerWorld.X;
            var dy = enemyWorld.Y - playerWorld.Y;
            playerToEnemyVec = new Vector3(dx, dy, 0);
            if (marker.SceneObject.Children.Count > 0)
            {
                // The arrow points up at rest: turn the up axis onto the line to the enemy.
                marker.SceneObject.Children[0].Transform.Angle = MathF.Atan2(-dx, dy) * 180f / MathF.PI;
            }
            var p0 = camera.WorldToViewportPoint(playerWorld);
            x0y0 = new Vector2(p0.X, p0.Y);
            x1y1 = new Vector2(enemyViewport.X, enemyViewport.Y);
            k = (x0y0.Y - x1y1.Y) / (x0y0.X - x1y1.X);
            d = x0y0.Y - k * x0y0.X;
            if (dx > 0 && dy > 0)
            {
                x0y0 = new Vector2(1, k + d);
                x1y1 = new Vector2((1 - d) / k, 1);
                directorPos = x0y0.X < x1y1.X ? x0y0 : x1y1;
            }
            else if (dx < 0 && dy > 0)
            {
                x0y0 = new Vector2(0, d);
                x1y1 = new Vector2((1 - d) / k, 1);
                directorPos = x0y0.X > x1y1.X ? x0y0 : x1y1;
            }
            else if (dx < 0 && dy < 0)
            {
                x0y0 = new Vector2(0, d);
                x1y1 = new Vector2(-d / k, 0);
                directorPos = x0y0.X > x1y1.X ? x0y0 : x1y1;
            }
            else if (dx > 0 && dy < 0)
            {
                x0y0 = new Vector2(1, k + d);
                x1y1 = new Vector2(-d / k, 0);
                directorPos = x0y0.X < x1y1.X ? x0y0 : x1y1;
            }
            // Straight above, below or beside the player no border point is chosen: the marker
            // keeps its last place for this frame.
            else
            {
                continue;
            }
            var screen = camera.ViewportToScreenPoint(new Vector3(directorPos, 0));
            directorPos = new Vector2(screen.X, screen.Y);
            var ps = camera.WorldToScreenPoint(playerWorld);
            x0y0 = new Vector2(ps.X, ps.Y);
            playerToEnemyVec = new Vector3(directorPos - x0y0, 0);
            var len = playerToEnemyVec.Length();
            var dir = len > 0 ? new Vector2(playerToEnemyVec.X, playerToEnemyVec.Y) / len : Vector2.Zero;
            directorPos = x0y0 + (len - 120 * _scaleFactor) * dir;
            if (!gathered)
            {
                CollectObstacles();
                gathered = true;
            }
            // Off the panels, the buttons and the markers already placed: never over the level.
            directorPos = _clearance.Clear(directorPos, half, screenRect, CollectionsMarshal.AsSpan(_obstacles));
            _obstacles.Add(new Rect(directorPos.X - half.X, directorPos.Y - half.Y, half.X * 2, half.Y * 2));
            if (_direactorRoot != null && _direactorRoot.ScreenPointToLocal(directorPos, out var local))
            {
                marker.AnchoredPosition = local;
            }
        }
    }
}
