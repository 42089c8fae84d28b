using System.Collections;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// The loading scene's controller: shows the waiting overlay, loads the scene asked for in the
/// background with its activation held, and fills the bar once per frame after drawing, at most
/// 0.05 a frame while it trails the load's progress and then 0.02 a frame up to full, when the
/// loaded scene is let in.
/// </summary>
public class LoadingView : Component
{
    public const float TrailStep = 0.05f;
    public const float FinishStep = 0.02f;
    public const float HeldProgress = 0.9f;

    internal Image _bar = null!;

    private SceneLoadOperation? _async;

    /// <summary>The background load, once started.</summary>
    public SceneLoadOperation? Operation => _async;

    protected override void OnStart()
    {
        ViewManager.Instance.GetView<WaitingView>()?.Show(null, Array.Empty<object>());
        Load();
    }

    /// <summary>Starts the background load of <see cref="Loading.loadSceneName"/> and the bar routine.</summary>
    /// <exception cref="InvalidOperationException">"场景不存在": no scene of that name, or the load could not start.</exception>
    public void Load()
    {
        try
        {
            _async = Host.Scenes.LoadAsync(Loading.Instance.loadSceneName, allowActivation: false);
            _bar.FillAmount = 0;
            StartCoroutine(LoadProgress(_async));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("场景不存在", e);
        }
    }

    private IEnumerator LoadProgress(SceneLoadOperation operation)
    {
        // Each pass runs after its frame was drawn, beginning with the frame the load started in.
        yield return Wait.EndOfFrame;
        while (_bar.FillAmount < HeldProgress)
        {
            if (_bar.FillAmount < operation.Progress)
            {
                _bar.FillAmount = Add(_bar.FillAmount, TrailStep);
            }
            yield return Wait.EndOfFrame;
        }
        while (_bar.FillAmount < 1f)
        {
            _bar.FillAmount = Add(_bar.FillAmount, FinishStep);
            if (_bar.FillAmount >= 1f)
            {
                break;
            }
            yield return Wait.EndOfFrame;
        }
        operation.AllowActivation = true;
    }

    // Sums of 0.05 and 0.02 drift in single precision (18 × 0.05 lands just below 0.9); rounding
    // to the steps' own precision keeps the bar on 0.9 and 1 exactly.
    private static float Add(float fill, float step) => MathF.Round(fill + step, 4);
}
