using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) view of the world from its object's transform, looking along +Z with +Y up
/// and +X to the right: a left-handed frame. Screen points are in pixels of <see cref="Screen"/> with the origin
/// at the top left and Y down; their Z is the depth along the camera's forward axis in world units.
/// The main camera is the first active camera marked main (<see cref="IsMain"/>).
/// </summary>
public sealed class Camera : Behaviour
{
    [LevelField(Range = NumberRange.Positive, ExclusiveMaximum = 180)]
    private float _fieldOfView = 45f;

    [LevelField]
    private float _nearClipPlane = 0.3f;

    [LevelField]
    private float _farClipPlane = 500f;

    [LevelField]
    private bool _orthographic;

    [LevelField]
    private float _orthographicSize = 5f;

    [LevelField]
    private bool _isMain = true;

    [LevelField]
    private int _depth;

    /// <summary>The main camera of the world whose frame runs on this thread, or null.</summary>
    public static Camera? Main => World.Current?.FindSystem<RenderScene>()?.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    /// <summary>Distance of the near clipping plane in world units.</summary>
    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Whether this camera may be the main camera.</summary>
    public bool IsMain
    {
        get => _isMain;
        set
        {
            _isMain = value;
            if (IsEnabledAndActive)
            {
                World.GetSystem<RenderScene>().RefreshMainCamera();
            }
        }
    }

    /// <summary>Draw order among cameras: lower draws first.</summary>
    public int Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Width over height of the screen.</summary>
    public static float ScreenAspect => Screen.Width / (float)Screen.Height;

    /// <summary>World to view space (row vectors: v * M): the camera at the origin looking along +Z, scale ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(cameraToWorld, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// View to clip space (row vectors: v * M), giving normalised device coordinates with X right, Y up and Z
    /// from -1 at the near plane to 1 at the far plane. Faces wound clockwise in the world stay clockwise on
    /// the screen, so a host that culls keeps clockwise faces.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = _nearClipPlane;
            float far = MathF.Max(_farClipPlane, near + 1e-3f);
            float aspect = ScreenAspect;
            var m = default(Matrix4x4);
            if (_orthographic)
            {
                m.M11 = 1f / (_orthographicSize * aspect);
                m.M22 = 1f / _orthographicSize;
                m.M33 = 2f / (far - near);
                m.M43 = -(far + near) / (far - near);
                m.M44 = 1f;
                return m;
            }

            float f = 1f / MathF.Tan(_fieldOfView * Rotations.DegToRad * 0.5f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (far - near);
            m.M34 = 1f;
            m.M43 = -2f * far * near / (far - near);
            return m;
        }
    }

    /// <summary>
    /// Projects a world point to the screen: X and Y in pixels from the top left (Y down), Z the depth in front
    /// of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = Vector3.Transform(worldPoint, ViewMatrix);
        var ndc = ViewToNdc(v);
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.Width, (1f - ndc.Y) * 0.5f * Screen.Height, v.Z);
    }

    /// <summary>The world point at screen pixel (X, Y) (top-left origin) and depth Z in world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var view = ScreenToView(new Vector2(screenPoint.X, screenPoint.Y), screenPoint.Z);
        return Vector3.Transform(view, Transform.Rotation) + Transform.Position;
    }

    /// <summary>The ray from the near plane through screen pixel <paramref name="screenPoint"/> (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var origin = ScreenToWorldPoint(new Vector3(screenPoint, _nearClipPlane));
        var further = ScreenToWorldPoint(new Vector3(screenPoint, _nearClipPlane + 1f));
        return new Ray(origin, Vector3.Normalize(further - origin));
    }

    /// <summary>World point to viewport coordinates: (0, 0) top left, (1, 1) bottom right, Z the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var s = WorldToScreenPoint(worldPoint);
        return new Vector3(s.X / Screen.Width, s.Y / Screen.Height, s.Z);
    }

    protected internal override void OnActivated() => World.GetSystem<RenderScene>().AddCamera(this);

    protected internal override void OnDeactivated() => World.GetSystem<RenderScene>().RemoveCamera(this);

    private Vector2 ViewToNdc(Vector3 v)
    {
        float aspect = ScreenAspect;
        if (_orthographic)
        {
            return new Vector2(v.X / (_orthographicSize * aspect), v.Y / _orthographicSize);
        }

        float f = 1f / MathF.Tan(_fieldOfView * Rotations.DegToRad * 0.5f);
        // Points on the camera plane have no projection; keep them finite and off to the side.
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new Vector2(v.X * f / (aspect * z), v.Y * f / z);
    }

    private Vector3 ScreenToView(Vector2 pixel, float depth)
    {
        float aspect = ScreenAspect;
        float nx = (2f * pixel.X / Screen.Width) - 1f;
        float ny = 1f - (2f * pixel.Y / Screen.Height);
        if (_orthographic)
        {
            return new Vector3(nx * _orthographicSize * aspect, ny * _orthographicSize, depth);
        }

        float tan = MathF.Tan(_fieldOfView * Rotations.DegToRad * 0.5f);
        return new Vector3(nx * tan * aspect * depth, ny * tan * depth, depth);
    }
}
