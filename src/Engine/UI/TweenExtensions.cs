using System.Numerics;

namespace TetherArena.Engine.UI;

/// <summary>Starts tweens on interface elements (out-quad easing, unscaled time; see <see cref="Tween"/>).</summary>
public static class TweenExtensions
{
    /// <summary>Moves the anchored position from where it is now to <paramref name="to"/>.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float seconds)
    {
        var from = rect.AnchoredPosition;
        return Runner(rect).Start(seconds, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t), TargetOf(rect));
    }

    /// <summary>Moves only the anchored x.</summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float to, float seconds)
    {
        var from = rect.AnchoredPosition.X;
        return Runner(rect).Start(seconds, t => rect.AnchoredPosition = rect.AnchoredPosition with { X = from + (to - from) * t }, TargetOf(rect));
    }

    /// <summary>Moves only the anchored y.</summary>
    public static Tween TweenAnchorPosY(this RectTransform rect, float to, float seconds)
    {
        var from = rect.AnchoredPosition.Y;
        return Runner(rect).Start(seconds, t => rect.AnchoredPosition = rect.AnchoredPosition with { Y = from + (to - from) * t }, TargetOf(rect));
    }

    /// <summary>Fades the graphic's alpha from its current value.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float seconds)
    {
        var from = graphic.Alpha;
        return graphic.Host.Module<TweenRunner>().Start(seconds, t => graphic.Alpha = from + (to - from) * t, graphic);
    }

    /// <summary>Fades a canvas group's alpha from its current value.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float seconds)
    {
        var from = group.Alpha;
        return group.Host.Module<TweenRunner>().Start(seconds, t => group.Alpha = from + (to - from) * t, group);
    }

    /// <summary>Changes a filled image's fill amount from its current value.</summary>
    public static Tween TweenFill(this Image image, float to, float seconds)
    {
        var from = image.FillAmount;
        return image.Host.Module<TweenRunner>().Start(seconds, t => image.FillAmount = from + (to - from) * t, image);
    }

    /// <summary>Kills every tween on the element (its transform's tweens and its components' tweens).</summary>
    public static int KillTweens(this RectTransform rect, bool complete = false)
    {
        var runner = rect.SceneObject.Host?.FindModule<TweenRunner>();
        if (runner == null)
        {
            return 0;
        }
        var n = 0;
        foreach (var c in rect.SceneObject.Components.ToArray())
        {
            n += runner.KillAll(c, complete);
        }
        return n;
    }

    private static TweenRunner Runner(RectTransform rect) =>
        (rect.SceneObject.Host ?? throw new InvalidOperationException($"'{rect.SceneObject.Name}' is not in a loaded scene.")).Module<TweenRunner>();

    /// <summary>A transform is not a component; its tweens hang on a small marker component of the object.</summary>
    private static Component TargetOf(RectTransform rect) =>
        rect.SceneObject.GetComponent<TweenAnchor>() ?? (Component)rect.SceneObject.AddComponent<TweenAnchor>();
}
