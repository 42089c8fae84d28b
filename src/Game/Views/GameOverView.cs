using Game.Audio;
using System.Globalization;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.UI;
using Game.Memory;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// Ends a match for the player: the rank is the number of fighters still in the match, the rank
/// gives an award of money, and a bonus multiple of 2 or 3 is drawn; either button credits the
/// money and returns to the lobby.
/// </summary>
/// <remarks>
/// Lifecycle: created hidden by the view manager (the creation step wires the two buttons), shown
/// once when the match ends for the player, and left with the scene when a button is pressed.
/// </remarks>
public class GameOverView : AbstractView
{
    internal Text? _title;
    internal Text? _money;
    internal Button? _ok;
    internal Button? _multipleAward;

    /// <summary>The plain award's button, as the screen shows it (for a pilot that plays through the screen).</summary>
    public Button? TakeAwardButton => _ok;

    /// <summary>The multiplied award's button, as the screen shows it.</summary>
    public Button? MultipleAwardButton => _multipleAward;
    /// <summary>"Watch replay": the match just played, in the viewer, the award left untaken (shown only where there is a viewer).</summary>
    internal Button? _watchReplay;

    /// <summary>The "Watch replay" button, as the screen shows it.</summary>
    public Button? WatchReplayButton => _watchReplay;
    internal Text? _okText;
    internal Text? _multipleAwardText;

    /// <summary>Where the award buttons are, in a replay: nothing is paid, and the multiple the match drew (text "517").</summary>
    internal Text? _replayAward;

    /// <summary>The line a replay shows instead of the award buttons.</summary>
    public Text? ReplayAwardLine => _replayAward;

    /// <summary>Who beat the player and at which level (text "301"); empty after a victory.</summary>
    internal Text? _beatenBy;
    private int _rank;
    private int _award;
    private int _multiple;

    // The end of a match is reported once: a second strike in the same physics step, or a strike
    // after the victory, must not recount the rank, replay the jingle or draw a new multiple.
    private bool _hasShown;

    // The award is credited by the first press only: a second press (a double click, the other
    // button) can land before the scene change takes the screen away.
    private bool _credited;

    // When the match ended (game time): a winner's survival time ends here.
    private double _shownAt;

    public int Rank => _rank;

    public int Award => _award;

    public int Multiple => _multiple;

    /// <summary>Whether the end of the match has been shown in this scene.</summary>
    public bool HasShown => _hasShown;

    protected override bool IsUIEffectSound => false;

    protected internal override int ActionLayer => TetherArena.Engine.Input.ActionLayer.Screen;

    protected internal override bool TakesTheKeys => true;

    public override string UIPath() => string.Empty;

    public override void Show(Action? callBack, object[] args)
    {
        if (_hasShown)
        {
            return;
        }
        _hasShown = true;
        _shownAt = Host.Time.FixedTime;
        CloseQuestions();
        base.Show(callBack, args);
        _rank = PoolManager.Instance.GetSortedRoleList().Count;
        AudioManager.Instance.PlayGameOverBGM(_rank);
        _award = GameManager.Instance.AwardFor(_rank);
        Runtime.Log.Info("Award:  " + _award);
        if (_title != null)
        {
            // Follows a language switch while the screen is up, as every caption does.
            MultiLanguage.Show(_title, "19", _rank);
        }
        if (_money != null)
        {
            _money.Value = _award.ToString(CultureInfo.InvariantCulture);
        }
        ShowWhoBeatThePlayer();
        var n = Runtime.Random.Range(0, 100);
        if (n >= 71)
        {
            _multiple = 3;
            SetMultipleText("20");
        }
        else
        {
            _multiple = 2;
            SetMultipleText("21");
        }
        OfferWatchReplay();
    }

    // The end of the match answers every open question: the end screen never lies over or
    // under a dialog, so the player always sees it and its buttons (and Escape has one target).
    private void CloseQuestions()
    {
        foreach (var view in Host.Scenes.FindObjectsOfType<AbstractView>())
        {
            if (view != this && view.IsModal && view.SceneObject.ActiveSelf)
            {
                view.Close(null, null);
            }
        }
    }

    private void ShowWhoBeatThePlayer()
    {
        if (_beatenBy == null)
        {
            return;
        }
        var stats = GameManager.Instance.playerController?.Statistics;
        if (stats is { IsBeaten: true, BeatenBy: { } winner })
        {
            MultiLanguage.Show(_beatenBy, "301", winner, stats.BeatenByLevel ?? 0);
        }
    }

    /// <summary>100 × (1 − (rank − 1) / bots)², in single precision step by step, truncated.</summary>
    internal static int ComputeAward(int rank, int aiRoleCount)
    {
        // A match set up without bots has no field to rank in; the division below would give
        // an undefined integer and corrupt the saved money.
        if (aiRoleCount <= 0)
        {
            return 0;
        }
        var q = (float)(rank - 1) / (float)aiRoleCount;
        var r = 1f - q;
        var s = r * r;
        var t = s * 100f;
        return (int)t;
    }

    public void AdReward()
    {
        MemoryManager.Instance.playerMemory.AddMoney((long)_award * _multiple);
    }

    public override void UIEventRegester()
    {
        if (_ok != null)
        {
            ButtonExtension.AddOnClickListenerWithEffectSound(_ok, OnOk);
        }
        if (_multipleAward != null)
        {
            ButtonExtension.AddOnClickListenerWithEffectSound(_multipleAward, OnMultipleAward);
        }
        if (_watchReplay != null)
        {
            ButtonExtension.AddOnClickListenerWithEffectSound(_watchReplay, OnWatchReplay);
        }
    }

    /// <summary>
    /// Offers what the match on screen allows. Live: the two award buttons, and "Watch replay"
    /// where there is a viewer (the award still untaken). In a replay nothing is paid: the
    /// buttons give way to a line saying so (rank and award stay on the panel as information),
    /// and the viewer's own "Leave replay" is the way out. Asked again when a replayed match goes
    /// on live (the way back from the viewer).
    /// </summary>
    public void OfferWatchReplay()
    {
        var replayed = Replays.BattleInputs.Of(Host).IsPlaying;
        _ok?.SceneObject.SetActive(!replayed);
        _multipleAward?.SceneObject.SetActive(!replayed);
        if (_replayAward != null)
        {
            _replayAward.SceneObject.SetActive(_hasShown && replayed);
            if (_hasShown && replayed)
            {
                MultiLanguage.Show(_replayAward, "517", _multiple);
            }
        }
        _watchReplay?.SceneObject.SetActive(_hasShown && !_credited && Host.Service<Replays.ReplayViewing>() != null && !replayed);
    }

    /// <summary>Puts the focus on "Watch replay" (the button the player left by), the ring shown if <paramref name="showRing"/>.</summary>
    public void FocusWatchReplay(bool showRing)
    {
        if (_watchReplay is { } watch && watch.SceneObject.ActiveInHierarchy)
        {
            Host.Module<EventSystem>().Navigator.Focus(watch, showRing);
        }
    }

    // The award stays untaken: the viewer comes back to this screen (see ReplayViewing).
    private void OnWatchReplay()
    {
        if (_credited || Replays.BattleInputs.Of(Host).IsPlaying || Host.Service<Replays.ReplayViewing>() is not { } viewing)
        {
            return;
        }
        if (viewing.WatchThisMatch() is { } refusal)
        {
            ViewManager.Instance.GetView<TipView>()?.Show(null, new object[] { refusal });
        }
    }

    public override void UIEventRemove()
    {
    }

    private void OnOk()
    {
        // A replayed match awards nothing: its money was credited when it was played.
        if (_credited || Replays.BattleInputs.Of(Host).IsPlaying)
        {
            return;
        }
        _credited = true;
        MemoryManager.Instance.playerMemory.AddMoney(_award);
        Host.Service<History.MatchHistory>()?.NoteAwardTaken(Rank, Award, 1, _shownAt);
        Loading.Instance.LoadScene("SelectRole");
    }

    private void OnMultipleAward()
    {
        // A replayed match awards nothing: its money was credited when it was played.
        if (_credited || Replays.BattleInputs.Of(Host).IsPlaying)
        {
            return;
        }
        _credited = true;
        AdReward();
        Host.Service<History.MatchHistory>()?.NoteAwardTaken(Rank, Award, _multiple, _shownAt);
        Loading.Instance.LoadScene("SelectRole");
    }

    private void SetMultipleText(string textId)
    {
        if (_multipleAwardText != null)
        {
            MultiLanguage.Show(_multipleAwardText, textId);
        }
    }
}
