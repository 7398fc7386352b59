using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.UI;

/// <summary>
/// A drawn UI element: a colour with alpha, laid out by the <see cref="RectTransform"/> on its object and drawn
/// by its canvas in hierarchy order while active and enabled.
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    [LevelField]
    private Color _color = Color.White;

    [LevelField]
    private bool _raycastTarget = true;

    private RectTransform? _rectTransform;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's alpha, in [0, 1].</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    /// <summary>Whether pointer hits stop at this element (and reach a button on it or above it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The rectangle on the same object, or null.</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed)
            {
                _rectTransform = GetBehaviour<RectTransform>();
            }

            return _rectTransform;
        }
    }

    /// <summary>The canvas that draws this element, or null.</summary>
    public Canvas? Canvas => RectTransform?.Canvas ?? FindCanvas();

    protected internal override void OnActivated() => World.GetSystem<RenderScene>().MarkUiDirty();

    protected internal override void OnDeactivated() => World.GetSystem<RenderScene>().MarkUiDirty();

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetBehaviour<Canvas>() is { } c)
            {
                return c;
            }
        }

        return null;
    }
}
