using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.UI;

/// <summary>
/// The root of a piece of UI. Its elements are the active <see cref="Graphic"/>s below it, down to any nested
/// canvas, in hierarchy order (later ones draw on top). Canvas space has its origin at the bottom left of the
/// canvas rectangle with Y up; an overlay canvas covers the screen, measured in reference pixels (screen pixels
/// divided by <see cref="ScaleFactor"/>); a world-space canvas's rectangle is its own <see cref="RectTransform"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>
    /// Canvases sorted at or above this order cover everything else the game shows, the on-screen sticks
    /// included (full-screen ads, modal screens).
    /// </summary>
    public const int CoverSortingOrder = 10_000;

    private readonly List<Graphic> _elements = [];
    private readonly List<Graphic> _scratch = [];
    private int _elementsVersion = -1;

    [LevelField]
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    [LevelField]
    private int _sortingOrder;

    [LevelField]
    private Camera? _worldCamera;

    private RenderScene? _scene;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            Scene.MarkUiDirty();
        }
    }

    /// <summary>Draw order among canvases: higher draws on top.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            Scene.MarkUiDirty();
        }
    }

    /// <summary>The camera a world-space canvas is seen through; the main camera when unset.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera ?? (_renderMode == CanvasRenderMode.WorldSpace ? Scene.MainCamera : null);
        set => _worldCamera = value;
    }

    /// <summary>Screen pixels per canvas unit of an overlay canvas (1 for world space).</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f;
            }

            var scaler = GetBehaviour<CanvasScaler>();
            return scaler is { IsDestroyed: false } ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>The canvas's own rectangle in canvas space (origin bottom left, Y up).</summary>
    public Rect CanvasRect
    {
        get
        {
            if (_renderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                float s = ScaleFactor;
                return new Rect(0f, 0f, Screen.Width / s, Screen.Height / s);
            }

            var rt = GetBehaviour<RectTransform>();
            var size = rt?.SizeDelta ?? new Vector2(100f, 100f);
            return new Rect(0f, 0f, size.X, size.Y);
        }
    }

    private RenderScene Scene => _scene ??= World.GetSystem<RenderScene>();

    /// <summary>The active elements of this canvas in hierarchy order; rebuilt only after UI activation changes.</summary>
    public IReadOnlyList<Graphic> GetElements()
    {
        if (_elementsVersion != Scene.UiVersion)
        {
            _elementsVersion = Scene.UiVersion;
            _elements.Clear();
            Collect(Transform, true);
        }

        return _elements;
    }

    /// <summary>Canvas-space point to screen pixels (top-left origin, Y down); for world space through <see cref="WorldCamera"/>.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        if (_renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            float s = ScaleFactor;
            return new Vector2(canvasPoint.X * s, Screen.Height - (canvasPoint.Y * s));
        }

        var camera = WorldCamera;
        if (camera is null)
        {
            return new Vector2(float.NaN, float.NaN);
        }

        var p = camera.WorldToScreenPoint(CanvasToWorld(canvasPoint));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A canvas-space point in the world (world-space canvases; overlay canvases have no world place).</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint)
    {
        var rect = CanvasRect;
        var pivot = GetBehaviour<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var local = canvasPoint - (rect.Size * pivot);
        return Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
    }

    /// <summary>Screen pixels (top-left origin) to canvas space; false when the point does not meet a world-space canvas's plane.</summary>
    public bool TryScreenToCanvas(Vector2 screenPoint, Camera? camera, out Vector2 canvasPoint)
    {
        if (_renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            float s = ScaleFactor;
            canvasPoint = new Vector2(screenPoint.X / s, (Screen.Height - screenPoint.Y) / s);
            return true;
        }

        canvasPoint = default;
        camera ??= WorldCamera;
        if (camera is null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-9f)
        {
            return false;
        }

        float t = -origin.Z / direction.Z;
        if (t < 0f)
        {
            return false;
        }

        var hit = origin + (direction * t);
        var pivot = GetBehaviour<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        canvasPoint = new Vector2(hit.X, hit.Y) + (CanvasRect.Size * pivot);
        return true;
    }

    protected internal override void OnActivated() => Scene.AddCanvas(this);

    protected internal override void OnDeactivated() => Scene.RemoveCanvas(this);

    private void Collect(Transform t, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.IsActiveInTree || obj.IsDestroyed)
        {
            return;
        }

        if (!isRoot && obj.GetBehaviour<Canvas>() is { } nested && nested.IsEnabledAndActive)
        {
            return;
        }

        _scratch.Clear();
        obj.GetBehaviours(_scratch);
        foreach (var g in _scratch)
        {
            if (g.IsEnabledAndActive)
            {
                _elements.Add(g);
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], false);
        }
    }
}
