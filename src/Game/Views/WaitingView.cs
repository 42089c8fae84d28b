using System.Collections;
using Game.Data;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// A busy overlay with a random fighter's picture. Shown without arguments it stays until
/// closed; with a time it closes itself when the time is up, or earlier when the given
/// condition turns true, and then runs the caller's action.
/// </summary>
public class WaitingView : AbstractView
{
    internal Image _sprite = null!;

    private List<RoleData>? _roleList;
    private Action? _callBack;
    private Func<bool>? _boolCallBack;

    protected override bool IsUIEffectSound => true;

    public override string UIPath() => string.Empty;

    /// <summary>
    /// Shows the overlay. <paramref name="args"/>: empty (no timer), [time in seconds], or
    /// [time, condition] where the condition (a <c>Func&lt;bool&gt;</c>) ends the wait early.
    /// </summary>
    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        _roleList ??= RoleDataStorage.Instance.GetDataList();
        if (_roleList.Count > 0)
        {
            var record = _roleList[Host.EffectsRandom.Range(0, _roleList.Count)];
            _sprite.Sprite = ResourceTool.Instance.LoadRoleSprite(record.sprite);
            _sprite.SetNativeSize();
        }
        _callBack = callBack;
        if (args.Length == 0)
        {
            return;
        }
        _boolCallBack = args.Length >= 2 ? args[1] as Func<bool> : null;
        StartCoroutine(Timer(Convert.ToSingle(args[0])));
    }

    /// <summary>Counts the time down at the end of every frame; then runs the action and closes.</summary>
    private IEnumerator Timer(float time)
    {
        if (time > 0)
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                time -= Host.Time.DeltaTime;
                if (_boolCallBack != null && _boolCallBack())
                {
                    break;
                }
                if (time <= 0)
                {
                    break;
                }
            }
        }
        _callBack?.Invoke();
        Close(null, null);
    }

    public override void UIEventRegester()
    {
    }

    public override void UIEventRemove()
    {
    }
}
