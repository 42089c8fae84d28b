using Game.Audio;
using Game.Data;
using Game.Framework;
using Game.Memory;
using Game.UI;
using TetherArena.Engine.UI;
using UnlimitedScrollRectIcon.SelectViewIcon;

namespace Game.Views;

/// <summary>
/// The lobby: the player's name and money, the selected fighter and weapon in the centre, the
/// lists of every fighter and weapon (owned ones selectable, the others locked), draws of a new
/// fighter or weapon for <see cref="Price"/> money, renaming, the kept replays and the record,
/// and the start of a match.
/// </summary>
/// <remarks>
/// Lifecycle: at creation, in this order, the bus subscriptions, the buttons, the money, the
/// centre images, both lists, the name, the music and the top bar; when destroyed with its
/// scene, the subscriptions go.
/// </remarks>
public class SelectView : AbstractView
{
    /// <summary>The cost of one draw, fighter or weapon.</summary>
    public const int Price = 777;

    public const string BattleSceneName = "Game";

    internal UnlimitedScrollRect _roleList = null!;
    internal UnlimitedScrollRect _weaponList = null!;
    internal Text _nameText = null!;
    internal ContentSizeFitter _nameTextFitter = null!;
    internal Text _blackCardCount = null!;
    internal Button _start = null!;
    internal Button _changeName = null!;
    internal Button _drawARole = null!;
    internal Button _drawAWeapon = null!;
    internal Button _replays = null!;
    internal Button _record = null!;

    /// <summary>The fighter list as the lobby shows it (for a pilot that plays through the screen).</summary>
    public UnlimitedScrollRect RoleList => _roleList;

    /// <summary>The weapon list as the lobby shows it.</summary>
    public UnlimitedScrollRect WeaponList => _weaponList;

    /// <summary>The start button.</summary>
    public Button StartButton => _start;

    /// <summary>The fighter draw's button.</summary>
    public Button DrawRoleButton => _drawARole;

    /// <summary>The weapon draw's button.</summary>
    public Button DrawWeaponButton => _drawAWeapon;

    /// <summary>The selected fighter's and weapon's descriptions and bars (none in a lobby built without them).</summary>
    internal LobbyDetails? _details;

    /// <summary>How the draw buttons look while the money is below <see cref="Price"/> (they still answer with the tip).</summary>
    public const float UnaffordableAlpha = 0.45f;

    /// <summary>The centre image of the selected fighter.</summary>
    public Image role = null!;

    /// <summary>The centre image of the selected weapon.</summary>
    public Image weapon = null!;

    private List<RoleIcon> _roleIcons = new();
    private List<WeaponIcon> _weaponIcons = new();

    protected override bool IsUIEffectSound => false;

    protected internal override int ActionLayer => TetherArena.Engine.Input.ActionLayer.Screen;

    private static PlayerMemory Player => MemoryManager.Instance.playerMemory;

    public IReadOnlyList<RoleIcon> RoleIcons => _roleIcons;

    public IReadOnlyList<WeaponIcon> WeaponIcons => _weaponIcons;

    public override string UIPath() => string.Empty;

    protected override void OnCreate()
    {
        base.OnCreate();
        RegisterButton();
        UpdateMoney();
        UpdateCenterImage();
        InitList();
        // What a player does next in the lobby is fight: the keys start there (a first run's
        // rename dialog, opened by the name below, takes the focus into its field instead).
        Host.Module<EventSystem>().Navigator.Focus(_start, showRing: false);
        FreshName(Player.PlayerName);
        AudioManager.Instance.PlayBGM(string.Empty);
        ViewManager.Instance.GetView<OptionBarView>()?.Show(null, Array.Empty<object>());
    }

    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        InitList();
        UpdateMoney();
        FreshName(Player.PlayerName);
    }

    public override void UIEventRegester()
    {
        EventCenter.AddListener(nameof(GameEvent.MONEY_CHANGE), UpdateMoney);
        EventCenter.AddListener<string>(nameof(GameEvent.CHANGE_NAME), FreshName);
    }

    public override void UIEventRemove()
    {
        Host.Log.Info("Remove");
        EventCenter.RemoveListener(nameof(GameEvent.MONEY_CHANGE), UpdateMoney);
        EventCenter.RemoveListener<string>(nameof(GameEvent.CHANGE_NAME), FreshName);
    }

    /// <summary>Asks to spend <see cref="Price"/> on a random fighter not yet owned.</summary>
    public void DrawARole()
    {
        if (Player.Money < Price)
        {
            ShowTip("12");
            return;
        }
        var candidates = Candidates(RoleDataStorage.Instance.GetDataList(), Player.ownRoleIDList);
        if (candidates.Count == 0)
        {
            ShowTip("14");
            return;
        }
        ViewManager.Instance.GetView<ConfirmView>()?.Show(() =>
        {
            if (!CanStillDraw(candidates, Player.ownRoleIDList, "12", "14"))
            {
                return;
            }
            var id = candidates[Host.Random.Range(0, candidates.Count)].id;
            Player.ownRoleIDList.Add(id);
            Player.AddMoney(-Price);
            EventCenter.Broadcast(nameof(GameEvent.SELECTVIEW_GET_ROLE) + id);
        }, new object[] { Text("13") });
    }

    /// <summary>Asks to spend <see cref="Price"/> on a random weapon not yet owned.</summary>
    public void DrawAWeapon()
    {
        if (Player.Money < Price)
        {
            ShowTip("15");
            return;
        }
        var candidates = Candidates(WeaponDataStorage.Instance.GetDataList(), Player.ownWeaponIDList);
        if (candidates.Count == 0)
        {
            ShowTip("17");
            return;
        }
        ViewManager.Instance.GetView<ConfirmView>()?.Show(() =>
        {
            if (!CanStillDraw(candidates, Player.ownWeaponIDList, "15", "17"))
            {
                return;
            }
            var id = candidates[Host.Random.Range(0, candidates.Count)].id;
            Player.ownWeaponIDList.Add(id);
            Player.AddMoney(-Price);
            EventCenter.Broadcast(nameof(GameEvent.SELECTVIEW_GET_WEAPON) + id);
        }, new object[] { Text("16") });
    }

    // The confirmation may come after the money or the candidates went (another draw confirmed
    // in between): a draw is never paid without the money, and never yields an item owned already.
    private static bool CanStillDraw<T>(List<T> candidates, List<string> owned, string tipMoney, string tipAll) where T : AbstractData
    {
        if (Player.Money < Price)
        {
            ShowTip(tipMoney);
            return false;
        }
        candidates.RemoveAll(c => owned.Contains(c.id));
        if (candidates.Count == 0)
        {
            ShowTip(tipAll);
            return false;
        }
        return true;
    }

    // Every row, less the first row of each owned id (an owned id naming no row removes nothing).
    private static List<T> Candidates<T>(List<T> rows, List<string> owned) where T : AbstractData
    {
        foreach (var id in owned)
        {
            var index = rows.FindIndex(r => r.id == id);
            if (index >= 0)
            {
                rows.RemoveAt(index);
            }
        }
        return rows;
    }

    private void RegisterButton()
    {
        _start.AddOnClickListenerWithEffectSound(() => Loading.Instance.LoadScene(BattleSceneName));
        _changeName.AddOnClickListenerWithEffectSound(() => ViewManager.Instance.GetView<ChangeNameView>()?.Show(null, Array.Empty<object>()));
        _drawARole.AddOnClickListenerWithEffectSound(DrawARole);
        _drawAWeapon.AddOnClickListenerWithEffectSound(DrawAWeapon);
        _replays.AddOnClickListenerWithEffectSound(() => ViewManager.Instance.GetView<ReplaysView>()?.Show(null, Array.Empty<object>()));
        _record.AddOnClickListenerWithEffectSound(() => ViewManager.Instance.GetView<RecordView>()?.Show(null, Array.Empty<object>()));
    }

    private void UpdateMoney()
    {
        _blackCardCount.Value = Player.Money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var alpha = Player.Money < Price ? UnaffordableAlpha : 1f;
        foreach (var button in new[] { _drawARole, _drawAWeapon })
        {
            // Dimmed, not disabled: a press still explains why nothing can be drawn.
            var group = button.GetComponent<CanvasGroup>() ?? button.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = alpha;
        }
    }

    /// <summary>The selected fighter's and weapon's descriptions and bars, after a selection.</summary>
    internal void RefreshDetails() => _details?.Refresh();

    private void UpdateCenterImage()
    {
        role.Sprite = ResourceTool.Instance.LoadRoleSprite(RoleDataStorage.Instance.GetDataByID(Player.roleID).sprite);
        weapon.Sprite = ResourceTool.Instance.LoadWeaponSprite(WeaponDataStorage.Instance.GetDataByID(Player.weaponID).sprite);
        RefreshDetails();
    }

    private void InitList()
    {
        // Items of an earlier build would go on answering the bus beside the new ones.
        foreach (var icon in _roleIcons)
        {
            icon.UnLoad();
        }
        foreach (var icon in _weaponIcons)
        {
            icon.UnLoad();
        }
        var roles = RoleDataStorage.Instance.GetDataList();
        _roleIcons = roles.Select(r => new RoleIcon(r)).ToList();
        if (roles.Count > 0)
        {
            _roleList.Init(_roleIcons);
        }
        var weapons = WeaponDataStorage.Instance.GetDataList();
        _weaponIcons = weapons.Select(w => new WeaponIcon(w)).ToList();
        if (weapons.Count > 0)
        {
            _weaponList.Init(_weaponIcons);
        }
    }

    private void FreshName(string playerName)
    {
        // A name of blanks (saved before names were trimmed) counts as none.
        if (string.IsNullOrWhiteSpace(playerName))
        {
            ViewManager.Instance.GetView<ChangeNameView>()?.Show(null, Array.Empty<object>());
        }
        _nameText.Value = playerName ?? string.Empty;
        _nameTextFitter.SetLayoutHorizontal();
    }

    private static string Text(string id, params object[] args) => LanguageDataStorage.Instance.GetText(id, args);

    private static void ShowTip(string id) => ViewManager.Instance.GetView<TipView>()?.Show(null, new object[] { Text(id) });
}
