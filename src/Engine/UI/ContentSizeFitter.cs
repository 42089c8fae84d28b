namespace TetherArena.Engine.UI;

/// <summary>
/// Sizes its element to the preferred size of the text (or image) on the same object, on the
/// axes set to <see cref="FitMode.PreferredSize"/>. It refits every frame after the late
/// updates, and at once through <see cref="SetLayoutHorizontal"/> / <see cref="SetLayoutVertical"/>.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.PreferredSize;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    /// <summary>Fits the width now.</summary>
    public void SetLayoutHorizontal()
    {
        if (HorizontalFit == FitMode.PreferredSize && SceneObject.Transform is RectTransform rt && GetComponent<ILayoutElement>() is { } e)
        {
            var w = e.PreferredWidth;
            if (MathF.Abs(rt.Size.X - w) > 0.001f)
            {
                rt.Size = new System.Numerics.Vector2(w, rt.Size.Y);
            }
        }
    }

    /// <summary>Fits the height now.</summary>
    public void SetLayoutVertical()
    {
        if (VerticalFit == FitMode.PreferredSize && SceneObject.Transform is RectTransform rt && GetComponent<ILayoutElement>() is { } e)
        {
            var h = e.PreferredHeight;
            if (MathF.Abs(rt.Size.Y - h) > 0.001f)
            {
                rt.Size = new System.Numerics.Vector2(rt.Size.X, h);
            }
        }
    }

    protected internal override void OnEnabled() => Fit();

    protected internal override void OnLateUpdate() => Fit();

    private void Fit()
    {
        SetLayoutHorizontal();
        SetLayoutVertical();
    }
}
