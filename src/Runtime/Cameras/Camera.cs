using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>A perspective camera looking along its transform's forward (+Z) with its up (+Y).</summary>
/// <remarks>
/// Right-handed and Y up, like the renderer: the view is <see cref="Matrix4x4.CreateLookAt"/> and the projection
/// <see cref="Matrix4x4.CreatePerspectiveFieldOfView"/> with a vertical field of view. Screen points are pixels of the
/// viewport, origin at the top left, y down. The main camera is the first live, enabled camera marked <see cref="IsMain"/>.
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 200f;

    /// <summary>Marks the camera the game is seen through.</summary>
    public bool IsMain = true;

    /// <summary>Background colour behind everything drawn.</summary>
    public Color Background = new(0.2f, 0.2f, 0.25f);

    /// <summary>The main camera of <paramref name="scene"/>, or null.</summary>
    public static Camera? Main(Scene scene)
    {
        var cams = scene.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsMain && cams[i].IsActiveAndEnabled) return cams[i];
        return null;
    }

    // The matrices are asked for many times a frame (every label placed on screen, every touch ray) and change only
    // when the camera moves or its lens or the viewport does: each is kept with what it was made from.
    private long _viewVersion = -1;
    private Matrix4x4 _view;
    private Matrix4x4 _cameraToWorld;
    private Vector4 _projectionFor = new(float.NaN);
    private Vector2 _projectionViewport = new(float.NaN);
    private Matrix4x4 _projection;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            UpdateView();
            return _view;
        }
    }

    public Matrix4x4 ProjectionMatrix(Vector2 viewport)
    {
        var lens = new Vector4(FieldOfView, NearClip, FarClip, 0f);
        if (!SameBits.Of(lens, _projectionFor) || !SameBits.Of(viewport, _projectionViewport))
        {
            _projection = Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, viewport.X / viewport.Y, NearClip, FarClip);
            _projectionFor = lens;
            _projectionViewport = viewport;
        }
        return _projection;
    }

    private void UpdateView()
    {
        var t = Transform;
        if (t.Version == _viewVersion) return;
        var pos = t.Position;
        _view = Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
        Matrix4x4.Invert(_view, out _cameraToWorld);
        _viewVersion = t.Version;
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 viewport)
    {
        var ndc = new Vector2(2f * screen.X / viewport.X - 1f, 1f - 2f * screen.Y / viewport.Y);
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = viewport.X / viewport.Y;
        // Camera space of CreateLookAt: x right, y up, looking down -z.
        var dirCamera = new Vector3(ndc.X * tanHalf * aspect, ndc.Y * tanHalf, -1f);
        UpdateView();
        var dir = Vector3.Normalize(Vector3.TransformNormal(dirCamera, _cameraToWorld));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Casts the touch ray, from this camera through a screen point, as every tap of the game is cast:
    /// unlimited length, against the default ray-cast layers.</summary>
    /// <returns>Whether a collider was hit; <paramref name="hit"/> is the first one.</returns>
    public bool CastTouchRay(Vector2 screen, Vector2 viewport, out RaycastHit hit) =>
        Scene.Physics.Raycast(ScreenPointToRay(screen, viewport), out hit);

    /// <summary>Screen pixel of a world point and its depth along the view (negative when behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 viewport)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(viewport));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * viewport.X, (1f - ny) * 0.5f * viewport.Y, depth);
    }

    /// <summary>The world point under a screen pixel at <paramref name="depth"/> along the view direction.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth, Vector2 viewport)
    {
        var ray = ScreenPointToRay(screen, viewport);
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (depth / along);
    }

    protected internal override void OnCreate() => Scene.Cameras.Add(this);
    protected internal override void OnDestroy() => Scene.Cameras.Remove(this);
}
