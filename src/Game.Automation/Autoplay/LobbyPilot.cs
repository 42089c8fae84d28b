/*
 * Plays the lobby as timed single steps: Update is called each frame and, once its clock has run
 * out, does at most one thing. Open dialogs come first, the rename one before the confirmation,
 * and only then the next step of a queue that Plan fills once. A step may start a drag and put its
 * own second half at the front of the queue; while the drag runs, Update does nothing but move the
 * finger.
 */
using Game.Data;
using Game.Memory;
using Game.UI;
using Game.Views;
using TetherArena.Engine.UI;

namespace Game.Autoplay;

/// <summary>
/// In the lobby: answers the rename dialog when it is up, sometimes draws a fighter or a weapon
/// when the money allows (confirming the question), taps an owned fighter and an owned weapon
/// (scrolling the list with a held finger to reach one further down), then presses start. One step every <see cref="StepSeconds"/>.
/// </summary>
public sealed class LobbyPilot : ScenePilot
{
    public const float FirstStepSeconds = 1f;
    public const float StepSeconds = 0.45f;
    public const float DrawChance = 0.5f;

    /// <summary>
    /// The finger is held at positions 0 to 14, so for 15 frames, and lifted on the 16th.
    /// </summary>
    public const int DragFrames = 14;

    private readonly LinkedList<Action<Pilot, SelectView>> _plan = new();
    private System.Numerics.Vector2 _dragFrom;
    private System.Numerics.Vector2 _dragTo;
    /// <summary>
    /// Below zero no drag is running; PickOwned starts one by setting it to 0.
    /// </summary>
    private int _dragFrame = -1;
    private float _next = FirstStepSeconds;
    private bool _planned;
    private int _renameStage;

    public override void Update(Pilot pilot)
    {
        // A drag ignores the step clock: it has to move on every frame.
        if (_dragFrame >= 0)
        {
            Drag(pilot);
            return;
        }
        if (pilot.SceneTime < _next)
        {
            return;
        }
        // Set before the view is looked up, so a missing view also costs a full step.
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
        // Answered ahead of the queue, so a draw's question is settled before the next planned
        // step.
        if (manager.GetViewIsShow<ConfirmView>())
        {
            pilot.Tap(manager.GetView<ConfirmView>()!.ConfirmButton);
            return;
        }
        if (!_planned)
        {
            Plan(pilot);
        }
        if (_plan.Count > 0)
        {
            var step = _plan.First!.Value;
            _plan.RemoveFirst();
            step(pilot, view);
        }
    }

    // A held finger pulls the list along, as a person scrolls to what is out of sight.
    private void Drag(Pilot pilot)
    {
        if (_dragFrame > DragFrames)
        {
            // Lifted a frame after the end point was held; the doubled pause (0.9 s) then delays
            // the next tap.
            pilot.Hands.Release();
            _dragFrame = -1;
            _next = pilot.SceneTime + StepSeconds * 2;
            return;
        }
        pilot.Hands.Hold(System.Numerics.Vector2.Lerp(_dragFrom, _dragTo, _dragFrame / (float)DragFrames));
        _dragFrame++;
    }

    private void Plan(Pilot pilot)
    {
        // Never cleared, so once the queue is empty this pilot only answers dialogs.
        _planned = true;
        if (pilot.Random.Value < DrawChance)
        {
            _plan.AddLast((p, v) => DrawIfAffordable(p, v.DrawRoleButton));
        }
        if (pilot.Random.Value < DrawChance)
        {
            _plan.AddLast((p, v) => DrawIfAffordable(p, v.DrawWeaponButton));
        }
        // The filter runs when the step does, so a fighter drawn just before can be picked too.
        _plan.AddLast((p, v) => PickOwned(p, v.RoleList, v.RoleIcons.Where(i => Player.ownRoleIDList.Contains(i.ID)), scrolled: false));
        _plan.AddLast((p, v) => PickOwned(p, v.WeaponList, v.WeaponIcons.Where(i => Player.ownWeaponIDList.Contains(i.ID)), scrolled: false));
        _plan.AddLast((p, v) => p.Tap(v.StartButton));
    }

    private static PlayerMemory Player => MemoryManager.Instance.playerMemory;

    private static void DrawIfAffordable(Pilot pilot, Button draw)
    {
        // Checked as the step runs, not when planned: the second draw sees the money the first one
        // left.
        if (Player.Money >= SelectView.Price)
        {
            pilot.Tap(draw);
        }
    }

    // Only entries in sight can be tapped: an owned one further down is scrolled to first.
    private void PickOwned(Pilot pilot, UnlimitedScrollRect list, IEnumerable<AbstractIcon> owned, bool scrolled)
    {
        var viewport = list.Viewport?.WorldRect;
        // Entries without an active scene object have no place to tap, and don't count as hidden
        // either.
        var bound = owned.Where(i => i.CurrTransform != null && i.CurrTransform.SceneObject.ActiveInHierarchy).ToList();
        var visible = bound.Where(i => viewport == null || viewport.Value.Contains(Pilot.Centre(i.CurrTransform!))).ToList();
        var hidden = bound.Count - visible.Count;
        // With owned entries both in and out of sight, it scrolls about half the time. Without a
        // viewport all bound entries count as visible.
        if (!scrolled && viewport is { } area && hidden > 0 && (visible.Count == 0 || pilot.Random.Value < 0.5f))
        {
            var ownedNow = owned.ToList();
            var centre = new System.Numerics.Vector2(area.X + area.Width / 2, area.Y + area.Height * 0.3f);
            _dragFrom = centre;
            // For an area 400 high, the finger goes from 120 to 320 past its Y.
            _dragTo = centre + new System.Numerics.Vector2(0, area.Height * 0.5f);
            _dragFrame = 0;
            // At the front, so the pick ends before later steps; scrolled: true rules out a second
            // drag.
            _plan.AddFirst((p, v) => PickOwned(p, list, ownedNow, scrolled: true));
            return;
        }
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
                pilot.Tap(rename.NameField);
                _renameStage = 1;
                break;
            case 1:
                pilot.NamesTried++;
                pilot.Hands.Type(PilotName(pilot));
                _renameStage = 2;
                break;
            default:
                pilot.Tap(rename.ConfirmButton);
                // Back to the start: if the dialog is still up at the next step, another name is
                // tried.
                _renameStage = 0;
                break;
        }
    }

    private static string PilotName(Pilot pilot)
    {
        var name = "Pilot" + (100 + pilot.Random.Range(0, 900));
        // A name already in the bot list gets the try count appended: Pilot250 on the second try
        // becomes Pilot2502.
        return BotNameDataStorage.Instance.Contains(name) ? name + pilot.NamesTried : name;
    }
}
