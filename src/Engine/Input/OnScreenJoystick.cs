using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Input;

/// <summary>
/// A stick drawn on the screen: a press (left mouse button or a touch) that starts inside the base circle
/// grabs the knob, and dragging gives a two-axis value in [-1, 1] (right and up positive, length at most
/// 1) until the press ends. Inside the dead zone (a fraction of the radius) it reads zero. Screen values are
/// pixels with the origin at the top left, as <see cref="InputState"/> reports them; the host draws the base
/// and knob from <see cref="BaseCenter"/>, <see cref="Radius"/> and <see cref="KnobPosition"/>. The value is
/// brought up to date once per frame, at the first read or in the update, whichever comes first.
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IPointerCaptureArea
{
    private const int NoTouch = int.MinValue;

    [LevelField]
    private Vector2 _center = new(160f, 560f);

    [LevelField]
    private float _radius = 80f;

    [LevelField]
    private float _deadZone = 0.1f;

    private int _touchId = NoTouch;
    private bool _mouseHeld;
    private Vector2 _knob;
    private Vector2 _direction;
    private int _refreshedFrame = -1;

    /// <summary>The stick's value this frame: x right, y up, each in [-1, 1]; zero inside the dead zone or when not held.</summary>
    public Vector2 Direction
    {
        get
        {
            Refresh();
            return _direction;
        }
    }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>True while a press that grabbed the knob lasts.</summary>
    public bool IsHeld
    {
        get
        {
            Refresh();
            return _mouseHeld || _touchId != NoTouch;
        }
    }

    /// <summary>Centre of the base in screen pixels.</summary>
    public Vector2 BaseCenter => _center;

    /// <summary>Radius of the base in pixels: the knob's full travel.</summary>
    public float Radius => _radius;

    /// <summary>Fraction of the radius, in [0, 1), within which the stick reads zero.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = Math.Clamp(value, 0f, 0.99f);
    }

    /// <summary>Where the knob is drawn, in screen pixels (the base centre when not held).</summary>
    public Vector2 KnobPosition
    {
        get
        {
            Refresh();
            return _center + (new Vector2(_knob.X, -_knob.Y) * _radius);
        }
    }

    /// <summary>Places the stick (for a host that lays it out by window size).</summary>
    public void SetLayout(Vector2 center, float radius)
    {
        _center = center;
        _radius = MathF.Max(1f, radius);
    }

    public bool CapturesPointerAt(Vector2 screenPoint) => IsInside(screenPoint);

    protected internal override void OnActivated() => World.Input.AddCaptureArea(this);

    protected internal override void OnFrame() => Refresh();

    protected internal override void OnDeactivated()
    {
        World.Input.RemoveCaptureArea(this);
        Release();
    }

    private void Refresh()
    {
        int frame = World.Clock.FrameCount;
        if (frame == _refreshedFrame)
        {
            return;
        }

        _refreshedFrame = frame;
        if (!IsEnabledAndActive)
        {
            Release();
            return;
        }

        var input = World.Input;
        if (TryFollowTouch(input, out var pointer) || TryFollowMouse(input, out pointer))
        {
            var v = (pointer - _center) / MathF.Max(1f, _radius);
            v.Y = -v.Y;
            if (v.LengthSquared() > 1f)
            {
                v = Vector2.Normalize(v);
            }

            _knob = v;
            _direction = v.Length() < _deadZone ? Vector2.Zero : v;
            return;
        }

        Release();
    }

    private bool TryFollowTouch(InputState input, out Vector2 position)
    {
        position = default;
        if (_mouseHeld)
        {
            return false;
        }

        var touches = input.Touches;
        if (_touchId != NoTouch)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                if (touches[i].Id == _touchId && touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Cancelled))
                {
                    position = touches[i].Position;
                    return true;
                }
            }

            _touchId = NoTouch;
            return false;
        }

        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Began && IsInside(touches[i].Position))
            {
                _touchId = touches[i].Id;
                position = touches[i].Position;
                return true;
            }
        }

        return false;
    }

    private bool TryFollowMouse(InputState input, out Vector2 position)
    {
        position = input.PointerPosition;
        if (_mouseHeld)
        {
            _mouseHeld = input.GetMouseButton(MouseButton.Left);
            return _mouseHeld;
        }

        _mouseHeld = input.GetMouseButtonDown(MouseButton.Left) && input.GetMouseButton(MouseButton.Left) && IsInside(position);
        return _mouseHeld;
    }

    private bool IsInside(Vector2 screen) => Vector2.DistanceSquared(screen, _center) <= _radius * _radius;

    private void Release()
    {
        _touchId = NoTouch;
        _mouseHeld = false;
        _knob = Vector2.Zero;
        _direction = Vector2.Zero;
    }
}
