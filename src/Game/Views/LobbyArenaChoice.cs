using Game.Battle;
using Game.Framework;
using Game.Memory;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// The lobby's arena-size button beside the start: it shows the arena of the next match (its
/// name and how many bots it holds; a share of the award where that is smaller) and, pressed,
/// steps to the next size (Small, Normal, Large, Huge, then Small again), kept in the options
/// record at once. A press in a run started in an arena of its own steps from that one.
/// </summary>
/// <remarks>Lifecycle: built with the lobby; follows the options' arena size and the language until its scene goes.</remarks>
public sealed class LobbyArenaChoice : Component
{
    internal Button _button = null!;
    internal Text _name = null!;
    internal Text _detail = null!;

    /// <summary>The button (for a pilot or a test that presses it as a player would).</summary>
    public Button Button => _button;

    /// <summary>The size's name as shown.</summary>
    public string ShownName => _name.Value;

    /// <summary>The bots (and award share) line as shown.</summary>
    public string ShownDetail => _detail.Value;

    private static OptionMemory Options => MemoryManager.Instance.optionMemory;

    protected override void OnCreate()
    {
        _button.AddOnClickListenerWithEffectSound(Step);
        EventCenter.AddListener(nameof(GameEvent.CHANGE_ARENA_SIZE), Refresh);
        Refresh();
    }

    protected override void OnDestroyed() => EventCenter.RemoveListener(nameof(GameEvent.CHANGE_ARENA_SIZE), Refresh);

    private void Step()
    {
        // The button shows the run's arena where the run has one (--arena); a press is the
        // player's own choice from then on: the size after the one shown, for this run's next
        // matches too (the run's counts and map stay).
        var next = ArenaSizes.Next(BattleSceneSettings.ChosenArena(Host));
        if (Host.Service<BattleOverrides>() is { Arena: not null } run)
        {
            Host.SetService(run with { Arena = null });
        }
        Options.ArenaSize = next;
        // A choice made in the lobby outlives a crash, as the options dialog's "Save" does.
        Options.SaveMemory();
    }

    private void Refresh()
    {
        var next = BattleSceneSettings.Preview(Host);
        MultiLanguage.Show(_name, ArenaSizes.NameTextId(next.Arena));
        var share = next.Arena == ArenaSize.Normal ? 100 : ArenaSizes.ShareOfAward(100, next.AiRoleCount, next.NormalAiRoleCount);
        if (share < 100)
        {
            MultiLanguage.Show(_detail, "346", next.AiRoleCount, share);
        }
        else
        {
            MultiLanguage.Show(_detail, "345", next.AiRoleCount);
        }
    }
}
