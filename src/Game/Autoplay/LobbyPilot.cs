/*
 * Plays the lobby screen by taps and typed text, one action per step. A step that finds the lobby
 * view serves an open dialog first, rename before confirmation, and otherwise runs the next action
 * from a queue filled once. Queued actions get the pilot and view when they run, so money,
 * ownership and icons are read then, not at planning time. Once the queue is empty, only dialogs
 * are still answered.
 */
using Game.Data;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine.UI;

namespace Game.Autoplay;

/// <summary>
/// In the lobby: answers the rename dialog when it is up, sometimes draws a fighter or a weapon
/// when the money allows (confirming the question), taps an owned fighter and an owned weapon,
/// then presses start. One step every <see cref="StepSeconds"/>.
/// </summary>
public sealed class LobbyPilot : ScenePilot
{
    public const float FirstStepSeconds = 1f;
    public const float StepSeconds = 0.45f;
    public const float DrawChance = 0.5f;

    private readonly Queue<Action<Pilot, SelectView>> _plan = new();
    private float _next = FirstStepSeconds;
    private bool _planned;
    /// <summary>
    /// 0 taps the field, 1 types, 2 confirms and returns to 0, so a dialog still open afterwards
    /// gets a newly built name.
    /// </summary>
    private int _renameStage;

    public override void Update(Pilot pilot)
    {
        if (pilot.SceneTime < _next)
        {
            return;
        }
        // Set before the early returns, so a step without a view also waits the full interval.
        _next = pilot.SceneTime + StepSeconds;
        var manager = ViewManager.Instance;
        var view = manager.GetView<SelectView>();
        if (view == null)
        {
            return;
        }
        if (manager.GetViewIsShow<ChangeNameView>())
        {
            Rename(pilot, manager.GetView<ChangeNameView>()!);
            return;
        }
        if (manager.GetViewIsShow<ConfirmView>())
        {
            pilot.Tap(manager.GetView<ConfirmView>()!._confirm);
            return;
        }
        if (!_planned)
        {
            Plan(pilot);
        }
        if (_plan.Count > 0)
        {
            _plan.Dequeue()(pilot, view);
        }
    }

    private void Plan(Pilot pilot)
    {
        _planned = true;
        if (pilot.Random.Value < DrawChance)
        {
            _plan.Enqueue((p, v) => DrawIfAffordable(p, v._drawARole));
        }
        // Rolled apart from the fighter draw, so the plan holds three to five actions.
        if (pilot.Random.Value < DrawChance)
        {
            _plan.Enqueue((p, v) => DrawIfAffordable(p, v._drawAWeapon));
        }
        _plan.Enqueue((p, v) => TapOwned(p, v._roleList, v.RoleIcons.Where(i => Player.ownRoleIDList.Contains(i.ID))));
        _plan.Enqueue((p, v) => TapOwned(p, v._weaponList, v.WeaponIcons.Where(i => Player.ownWeaponIDList.Contains(i.ID))));
        _plan.Enqueue((p, v) => p.Tap(v._start));
    }

    private static PlayerMemory Player => MemoryManager.Instance.playerMemory;

    private static void DrawIfAffordable(Pilot pilot, Button draw)
    {
        // Money equal to the price is enough; otherwise the step passes without a tap.
        if (Player.Money >= SelectView.Price)
        {
            pilot.Tap(draw);
        }
    }

    // Only entries in sight can be tapped.
    private static void TapOwned(Pilot pilot, UnlimitedScrollRect list, IEnumerable<AbstractIcon> owned)
    {
        // Without a viewport the position test below is skipped and active icons count as visible.
        var viewport = list.Viewport?.WorldRect;
        var visible = owned
            .Where(i => i.CurrTransform != null && i.CurrTransform.SceneObject.ActiveInHierarchy)
            .Where(i => viewport == null || viewport.Value.Contains(Pilot.Centre(i.CurrTransform!)))
            .ToList();
        if (visible.Count > 0)
        {
            pilot.Tap(visible[pilot.Random.Range(0, visible.Count)].CurrTransform);
        }
    }

    private void Rename(Pilot pilot, ChangeNameView rename)
    {
        switch (_renameStage)
        {
            case 0:
                pilot.Tap(rename._nameField);
                _renameStage = 1;
                break;
            case 1:
                // Raised before the name is built, because PilotName may append this count.
                pilot.NamesTried++;
                pilot.Hands.Type(PilotName(pilot));
                _renameStage = 2;
                break;
            default:
                pilot.Tap(rename._confirm);
                _renameStage = 0;
                break;
        }
    }

    private static string PilotName(Pilot pilot)
    {
        // The upper bound is exclusive, giving 100 to 999: a draw of 42 makes Pilot142, which
        // becomes Pilot1423 if listed when NamesTried is 3.
        var name = "Pilot" + (100 + pilot.Random.Range(0, 900));
        return BotNameDataStorage.Instance.Contains(name) ? name + pilot.NamesTried : name;
    }
}
