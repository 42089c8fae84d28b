using System.Text.Json.Serialization;
using Game.Data;
using Game.Framework;

namespace Game.Memory;

/// <summary>
/// The player's saved record: money, name, the fighter and weapon chosen for battle and those
/// owned. A change of money or name is announced on the bus, and the record saves itself when
/// it hears it.
/// </summary>
public class PlayerMemory : AbstractMemory<PlayerMemory>
{
    public const string FirstRoleID = "0002";

    public const string FirstWeaponID = "0000";

    public int money;

    public string playerName = string.Empty;

    public string roleID = FirstRoleID;

    public string weaponID = FirstWeaponID;

    public List<string> ownRoleIDList = new();

    public List<string> ownWeaponIDList = new();

    /// <summary>Setting it, even to the same value, announces <see cref="GameEvent.MONEY_CHANGE"/>.</summary>
    [JsonIgnore]
    public int Money
    {
        get => money;
        set
        {
            money = value;
            EventCenter.Broadcast(nameof(GameEvent.MONEY_CHANGE));
        }
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to spend) to <see cref="Money"/>, kept from 0 to
    /// <see cref="int.MaxValue"/>: a sum beyond either end stops there instead of wrapping round.
    /// </summary>
    public void AddMoney(long amount) => Money = (int)Math.Clamp(money + amount, 0, int.MaxValue);

    /// <summary>Setting it announces <see cref="GameEvent.CHANGE_NAME"/> with the new name.</summary>
    [JsonIgnore]
    public string PlayerName
    {
        get => playerName;
        set
        {
            playerName = value;
            EventCenter.Broadcast(nameof(GameEvent.CHANGE_NAME), value);
        }
    }

    private static int FirstMoney => MemoryManager.Instance.isTest ? 50000 : 500;

    public override void InitMemory()
    {
        Runtime.Log.Info("初始化玩家数据");
        SetDefaultFields();
        // A first run announces its money and name as every later change does.
        Money = money;
        PlayerName = playerName;
    }

    /// <summary>The same save; the name is ignored. It lets the save listen to <see cref="GameEvent.CHANGE_NAME"/>.</summary>
    public void SaveMemory(string name) => SaveMemory();

    protected override void AfterLoad()
    {
        EventCenter.AddListener<string>(nameof(GameEvent.CHANGE_NAME), SaveMemory);
        EventCenter.AddListener(nameof(GameEvent.MONEY_CHANGE), SaveMemory);
        EventCenter.AddListener(nameof(GameEvent.SELECTVIEW_GET_ROLE), SaveMemory);
        EventCenter.AddListener(nameof(GameEvent.SELECTVIEW_GET_WEAPON), SaveMemory);
    }

    /// <summary>
    /// The fighter and weapon selections must name rows of the content that the player owns (an
    /// update may have removed one); money below 0 becomes 0. An owned id the content no longer
    /// has stays owned: it names nothing and is ignored until a later content brings it back.
    /// </summary>
    protected override bool Repair()
    {
        var changed = false;
        if (money < 0)
        {
            money = 0;
            changed = true;
        }
        changed |= RepairSelection(ref roleID, ownRoleIDList, RoleDataStorage.KnownIds(), FirstRoleID);
        changed |= RepairSelection(ref weaponID, ownWeaponIDList, WeaponDataStorage.KnownIds(), FirstWeaponID);
        return changed;
    }

    // A table that cannot be read repairs nothing: its own users report the fault.
    private static bool RepairSelection(ref string selected, List<string> owned, IReadOnlyList<string>? known, string first)
    {
        if (known == null || known.Count == 0 || (known.Contains(selected) && owned.Contains(selected)))
        {
            return false;
        }
        var usable = owned.FirstOrDefault(known.Contains);
        if (usable == null)
        {
            // Nothing owned is left: the first-run fighter or weapon (or the first row) is given back.
            usable = known.Contains(first) ? first : known[0];
            owned.Add(usable);
        }
        selected = usable;
        return true;
    }

    protected override void SetDefaultFields()
    {
        money = FirstMoney;
        playerName = string.Empty;
        roleID = FirstRoleID;
        weaponID = FirstWeaponID;
        ownRoleIDList = new List<string> { FirstRoleID };
        ownWeaponIDList = new List<string> { FirstWeaponID };
    }
}
