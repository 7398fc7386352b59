using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.UI;

namespace Vexo.Engine.Rendering;

/// <summary>
/// What the host draws, kept up to date as behaviours activate and deactivate, so a frame needs no scan of the
/// world: active renderers, cameras, lights, canvases (each with its elements in hierarchy order) and particle
/// systems, plus the scene lighting. Lists are unordered unless stated; index them with for loops. Particles
/// advance in the particle stage on game time. Main thread only.
/// </summary>
public sealed class RenderScene : WorldSystem
{
    private readonly List<Canvas> _sortedCanvases = [];
    private int _canvasOrderVersion = -1;
    private Button? _pressed;

    public ActiveList<Renderer> Renderers { get; } = new();

    public ActiveList<Camera> Cameras { get; } = new();

    public ActiveList<Light> Lights { get; } = new();

    public ActiveList<Canvas> Canvases { get; } = new();

    public ActiveList<ParticleSystem> ParticleSystems { get; } = new();

    public LightingSettings Lighting { get; } = new();

    /// <summary>The earliest-created active camera marked main, or null.</summary>
    public Camera? MainCamera { get; private set; }

    /// <summary>Bumped when a UI element or canvas activates or deactivates; canvases rebuild their element lists from it.</summary>
    public int UiVersion { get; private set; }

    /// <summary>
    /// Canvases back to front: world-space ones first (drawn with the 3D view), then overlays; within each, by
    /// sorting order, ties by creation. Rebuilt only when the set changed.
    /// </summary>
    public IReadOnlyList<Canvas> GetCanvasesInDrawOrder()
    {
        if (_canvasOrderVersion != UiVersion)
        {
            _canvasOrderVersion = UiVersion;
            _sortedCanvases.Clear();
            for (int i = 0; i < Canvases.Count; i++)
            {
                _sortedCanvases.Add(Canvases[i]);
            }

            _sortedCanvases.Sort(CanvasOrder);
        }

        return _sortedCanvases;
    }

    /// <summary>
    /// A pointer click at <paramref name="screenPoint"/> (pixels, top-left origin), delivered at once: the button
    /// <see cref="ButtonAt"/> finds is clicked and returned. Null when nothing was clicked. The frame's own clicks
    /// come from the input's pointer presses and releases instead (the UI clicks stage).
    /// </summary>
    public Button? ClickAt(Vector2 screenPoint)
    {
        var button = ButtonAt(screenPoint);
        return button is not null && button.Click() ? button : null;
    }

    /// <summary>
    /// The button a pointer at <paramref name="screenPoint"/> reaches: the topmost element under it that takes
    /// pointer hits decides; it, or its nearest ancestor below its canvas, must be an active enabled button.
    /// </summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        var hit = HitTest(screenPoint);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var button = t.SceneObject.GetBehaviour<Button>();
            if (button is not null && button.IsEnabledAndActive)
            {
                return button;
            }

            if (t.SceneObject.GetBehaviour<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>The topmost active element under <paramref name="screenPoint"/> that takes pointer hits, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        var canvases = GetCanvasesInDrawOrder();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var elements = canvases[c].GetElements();
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                var g = elements[i];
                if (g.RaycastTarget && g.IsEnabledAndActive && g.RectTransform is { } rt && rt.ContainsScreenPoint(screenPoint))
                {
                    return g;
                }
            }
        }

        return null;
    }

    private static int CanvasOrder(Canvas a, Canvas b)
    {
        int layer = IsOverlay(a).CompareTo(IsOverlay(b));
        if (layer != 0)
        {
            return layer;
        }

        return a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.CreationIndex.CompareTo(b.CreationIndex);

        static bool IsOverlay(Canvas c) => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
    }

    /// <summary>Tells canvases to rebuild their element lists (after moving UI elements between parents).</summary>
    public void MarkUiDirty() => UiVersion++;

    internal void AddRenderer(Renderer r) => Renderers.Add(r);

    internal void RemoveRenderer(Renderer r) => Renderers.Remove(r);

    internal void AddCamera(Camera camera)
    {
        Cameras.Add(camera);
        RefreshMainCamera();
    }

    internal void RemoveCamera(Camera camera)
    {
        Cameras.Remove(camera);
        RefreshMainCamera();
    }

    internal void RefreshMainCamera()
    {
        Camera? best = null;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (c.IsMain && (best is null || c.CreationIndex < best.CreationIndex))
            {
                best = c;
            }
        }

        MainCamera = best;
    }

    /// <summary>
    /// A button is clicked when the pointer goes down and comes up again over it (a press that starts on the
    /// joystick and ends over a button clicks nothing). Listeners run inside the frame, so what they destroy
    /// or load happens at its end.
    /// </summary>
    private void DeliverClicks()
    {
        var events = World.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var button = ButtonAt(e.Position);
            if (e.Action == PointerAction.Press)
            {
                _pressed = button;
            }
            else
            {
                if (button is not null && button == _pressed)
                {
                    button.Click();
                }

                _pressed = null;
            }
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        Canvases.Add(canvas);
        UiVersion++;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        Canvases.Remove(canvas);
        UiVersion++;
    }

    protected internal override IReadOnlyList<FrameStage> Stages => [FrameStage.UiClicks, FrameStage.Particles];

    protected internal override void OnStage(FrameStage stage, float deltaTime)
    {
        if (stage == FrameStage.UiClicks)
        {
            DeliverClicks();
            return;
        }

        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            ParticleSystems[i].Simulate(deltaTime);
        }
    }
}
