// A view into the scene: projection, depth order, what it clears and where it draws (the screen or a render
// texture, in a viewport rectangle), and the conversions between world and screen.
using System.Numerics;

namespace Plume.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

public sealed class Camera : Component, IUiCamera
{
    static List<Camera> Live => Engine.Require().Services.GetOrAdd(() => new List<Camera>());

    float m_orthographicSize = 5f, m_fieldOfView = 60f, m_near = 0.3f, m_far = 1000f, m_depth;

    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get => m_orthographicSize; set => m_orthographicSize = FloatChecks.Finite(value, "orthographicSize"); }
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get => m_fieldOfView; set => m_fieldOfView = FloatChecks.Finite(value, "fieldOfView"); }
    public float NearClipPlane { get => m_near; set => m_near = FloatChecks.Finite(value, "nearClipPlane"); }
    public float FarClipPlane { get => m_far; set => m_far = FloatChecks.Finite(value, "farClipPlane"); }
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get => m_depth; set => m_depth = FloatChecks.Finite(value, "depth"); }
    public int CullingMask { get; set; } = -1;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    /// <summary>Skybox clears like a solid colour (there is no sky).</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    Rect m_rect = new(0, 0, 1, 1);

    /// <summary>The viewport as parts of the target, from its bottom-left corner; clamped to 0..1.</summary>
    public Rect Rect
    {
        get => m_rect;
        set
        {
            float x0 = Math.Clamp(FloatChecks.Finite(value.x, "rect.x"), 0, 1), y0 = Math.Clamp(FloatChecks.Finite(value.y, "rect.y"), 0, 1);
            float x1 = Math.Clamp(FloatChecks.Finite(value.x + value.width, "rect.width"), x0, 1);
            float y1 = Math.Clamp(FloatChecks.Finite(value.y + value.height, "rect.height"), y0, 1);
            m_rect = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The viewport in pixels of the target, from its bottom-left corner.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            return new Rect(MathF.Round(m_rect.x * w), MathF.Round(m_rect.y * h), MathF.Round(m_rect.width * w), MathF.Round(m_rect.height * h));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.width > 0 && r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>Enabled cameras of the loaded scenes, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            var live = Live;
            foreach (var c in live) if (c.Node.Tag == "MainCamera") return c;
            return live.Count > 0 ? live[0] : null;
        }
    }

    protected internal override void OnEnable()
    {
        WorldDrawing.For(Engine.Require());
        Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);

    (int w, int h) TargetSize()
    {
        if (TargetTexture is { IsDestroyed: false } t) return (t.Width, t.Height);
        var b = Engine.Require().Backend;
        return (Math.Max(1, b.Width), Math.Max(1, b.Height));
    }

    /// <summary>The viewport's size and corner in pixels, at least one pixel each way.</summary>
    (float x, float y, int w, int h) Viewport()
    {
        var r = PixelRect;
        return (r.x, r.y, Math.Max(1, (int)r.width), Math.Max(1, (int)r.height));
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float aspect = Aspect;
            return Orthographic
                ? Matrix4x4.CreateOrthographic(2f * OrthographicSize * aspect, 2f * OrthographicSize, NearClipPlane, FarClipPlane)
                : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Mathf.Deg2Rad, aspect, NearClipPlane, FarClipPlane);
        }
    }

    /// <summary>World to view space; the camera looks along its forward (+Z) axis.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            // Flip Z so that "in front" is the negative Z that the projection expects.
            return Transform.WorldToLocalMatrix * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>Screen pixels from the bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (x, y, w, h) = Viewport();
        var view = Vector4.Transform(new Vector4(world, 1), WorldToCameraMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix);
        float iw = clip.W == 0 ? 1 : 1 / clip.W;
        return new Vector3(x + (clip.X * iw * 0.5f + 0.5f) * w, y + (clip.Y * iw * 0.5f + 0.5f) * h, -view.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (x, y, w, h) = Viewport();
        float nx = (screenPoint.X - x) / w * 2f - 1f, ny = (screenPoint.Y - y) / h * 2f - 1f;
        Matrix4x4.Invert(WorldToCameraMatrix * ProjectionMatrix, out var inverse);
        var near = Vector4.Transform(new Vector4(nx, ny, 0, 1), inverse);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Screen z is measured along the view axis from the camera; the ray starts on the near plane.
        var forward = Transform.Forward;
        float start = Vector3.Dot(ray.origin - Transform.Position, forward);
        float along = Vector3.Dot(ray.direction, forward);
        return ray.GetPoint(along == 0 ? 0 : (screen.Z - start) / along);
    }
}
