/*
 * Gives each sandbox button its action and fills the recycling list with numbered fighters.
 * ViewsSandbox.Build adds this component first, then sets Buttons and List and creates the
 * ViewManager, so OnStart has to run after Build is done. The press handlers look their dialog up
 * at press time and skip a missing one.
 */
using System.Collections;
using Game.Data;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views.Sandbox;

/// <summary>Wires the sandbox's buttons to the dialogs and fills its recycling list.</summary>
public sealed class SandboxController : Component
{
    /// <summary>
    /// Position is the contract: OnStart wires indexes 0 to 5 in the order Build adds the buttons,
    /// so reordering one side swaps actions and fewer than six throws.
    /// </summary>
    public List<Button> Buttons { get; } = new();

    public UnlimitedScrollRect List { get; set; } = null!;

    protected override void OnStart()
    {
        var views = ViewManager.Instance;
        views.GetView<OptionBarView>()?.Show(null, new object[] { true });
        Buttons[0].AddOnClickListenerWithEffectSound(() =>
            views.GetView<ConfirmView>()?.Show(() => Host.Log.Info("Confirmed"), new object[] { LanguageDataStorage.Instance.GetText("18", Array.Empty<object>()) }));
        Buttons[1].AddOnClickListenerWithEffectSound(() => views.GetView<ChangeNameView>()?.Show(null, Array.Empty<object>()));
        Buttons[2].AddOnClickListenerWithEffectSound(() => StartCoroutine(ThreeTips()));
        Buttons[3].AddOnClickListenerWithEffectSound(() =>
            views.GetView<WaitingView>()?.Show(() => Host.Log.Info("Waited"), new object[] { 2f }));
        Buttons[4].AddOnClickListenerWithEffectSound(() => views.GetView<OptionView>()?.Show(null, Array.Empty<object>()));
        Buttons[5].AddOnClickListenerWithEffectSound(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                Host.Log.Info($"Sandbox line {i + 1} at frame {Host.Time.FrameCount}");
            }
        });

        var roles = RoleDataStorage.Instance.GetDataList();
        var items = new List<AbstractIcon>();
        // Fighters repeat to fill the list: with 7 roles, item 7 shows role 0 again. The count
        // check keeps an empty role table from dividing by zero, leaving the list empty.
        for (var i = 0; i < ViewsSandbox.ItemCount && roles.Count > 0; i++)
        {
            items.Add(new SandboxIcon(i, roles[i % roles.Count]));
        }
        List.Init(items);
    }

    private IEnumerator ThreeTips()
    {
        var tips = ViewManager.Instance.GetView<TipView>();
        for (var i = 11; i <= 13; i++)
        {
            tips?.Show(null, new object[] { LanguageDataStorage.Instance.GetText(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Array.Empty<object>()) });
            // Spaces the tips 0.4 seconds apart; a second press meanwhile starts another run
            // alongside this one.
            yield return Wait.Seconds(0.4f);
        }
    }
}
