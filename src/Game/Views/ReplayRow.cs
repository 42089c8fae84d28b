using Game.Replays;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// One line of the replays list: date, fighter, weapon, rank and length (or that the file is
/// damaged), a star while pinned, and its watch, pin and delete buttons.
/// </summary>
/// <remarks>Lifecycle: made by the list when it needs one more line, filled on each refresh, hidden while the list is shorter.</remarks>
public sealed class ReplayRow : Component
{
    internal Text _date = null!;
    internal Text _fighter = null!;
    internal Text _weapon = null!;
    internal Text _rank = null!;
    internal Text _length = null!;
    internal Text _damage = null!;
    internal Image _star = null!;
    internal Button _watch = null!;
    internal Button _pin = null!;
    internal Text _pinCaption = null!;
    internal Button _delete = null!;

    public ReplayListEntry? Entry { get; private set; }

    public Button WatchButton => _watch;

    public Button PinButton => _pin;

    public Button DeleteButton => _delete;

    /// <summary>The texts of the line as shown, left to right.</summary>
    public string Shown => Entry is { IsDamaged: true }
        ? $"{_date.Value} | {_damage.Value}"
        : $"{_date.Value} | {_fighter.Value} | {_weapon.Value} | {_rank.Value} | {_length.Value}";

    /// <summary>Shows <paramref name="entry"/>; the watch button only where a viewer exists and the file reads.</summary>
    public void Fill(ReplayListEntry entry, bool canWatch)
    {
        Entry = entry;
        _date.Value = MatchTexts.Date(entry.PlayedAt);
        _star.Enabled = entry.Pinned;
        var damaged = entry.IsDamaged;
        foreach (var cell in new[] { _fighter, _weapon, _rank, _length })
        {
            cell.SceneObject.SetActive(!damaged);
        }
        _damage.SceneObject.SetActive(damaged);
        _watch.SceneObject.SetActive(canWatch && !damaged);
        _pin.SceneObject.SetActive(!damaged);
        if (damaged)
        {
            MultiLanguage.Show(_damage, "413");
            return;
        }
        _fighter.Value = MatchTexts.RoleName(entry.RoleId);
        _weapon.Value = MatchTexts.WeaponName(entry.WeaponId);
        _rank.Value = MatchTexts.Rank(entry.Rank);
        _length.Value = MatchTexts.Clock(entry.Seconds);
        MultiLanguage.Show(_pinCaption, entry.Pinned ? "410" : "409");
    }
}
