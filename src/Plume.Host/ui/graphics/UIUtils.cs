// Stateless chores of the UI that scripts call: nodes and children, textures resized and rotated in memory, sprites
// from textures, screen and canvas points, angles, screen grabs and the clipboard.
using System.Collections;
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public static class UIUtils
{
    static Engine.Engine E => Engine.Engine.Require();

    // ---- nodes and children ------------------------------------------------------------------

    public static Node CreateGameObject(Node? parent, string? name, Vector3 position, Vector3 angle)
    {
        var node = new Node(name ?? typeof(Node).FullName!);
        Place(node, parent, position, angle);
        return node;
    }

    /// <summary>The same with a component of the type added; the node is named after the type when no name is given.</summary>
    public static Component CreateGameObject(Type type, Node? parent, string? name, Vector3 position, Vector3 angle)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var node = new Node(name ?? type.FullName!);
        Place(node, parent, position, angle);
        return node.AddComponent(type);
    }

    static void Place(Node node, Node? parent, Vector3 position, Vector3 angle)
    {
        node.SetParent(parent, keepWorldPlacement: false);
        node.Transform.LocalPosition = position;
        node.Transform.LocalEulerAngles = angle;
    }

    public static void AttachAndReset(Node node, Node? parent, Node? template)
    {
        if (node.Transform is not RectTransform rect) return;
        node.SetParent(parent, keepWorldPlacement: true);
        rect.LocalPosition = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        if (template == null)
        {
            rect.SizeDelta = Vector2.Zero;
            rect.LocalPosition = Vector3.Zero;
            rect.OffsetMax = Vector2.Zero;
            rect.OffsetMin = Vector2.Zero;
        }
        else if (template.Transform is RectTransform t)
        {
            rect.SizeDelta = t.SizeDelta;
            rect.LocalPosition = t.LocalPosition;
            rect.OffsetMax = t.OffsetMax;
            rect.OffsetMin = t.OffsetMin;
        }
    }

    public static void DestroyChildren(Node parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i));
    }

    public static void SetAllChildrenActive(Node trans, bool active)
    {
        for (int i = 0; i < trans.ChildCount; i++) trans.GetChild(i).SetActive(active);
    }

    /// <summary>The node and its direct children; grandchildren keep their layer.</summary>
    public static void SetAllChildrenLayer(Node tf, int layer)
    {
        tf.Layer = layer;
        for (int i = 0; i < tf.ChildCount; i++) tf.GetChild(i).Layer = layer;
    }

    public static void SetActive(Node? obj, bool isActive)
    {
        if (!EngineObject.IsNone(obj)) obj!.SetActive(isActive);
    }

    public static Image AddImage(Node target, Sprite? sprite)
    {
        target.SetActive(false);
        var image = target.GetComponent<Image>() ?? target.AddComponent<Image>();
        image.Sprite = sprite;
        image.SetNativeSize();
        target.SetActive(true);
        return image;
    }

    // ---- textures and sprites ----------------------------------------------------------------

    public static Texture ScaleTextureBilinear(Texture source, float scaleFactor)
    {
        Positive(scaleFactor, nameof(scaleFactor));
        return Bilinear(source, Size(source.Width * scaleFactor, "width"), Size(source.Height * scaleFactor, "height"),
            1f / scaleFactor, 1f / scaleFactor);
    }

    public static Texture SizeTextureBilinear(Texture source, Vector2 size)
    {
        Positive(size.X, "size.x");
        Positive(size.Y, "size.y");
        return Bilinear(source, Size(size.X, "width"), Size(size.Y, "height"), source.Width / size.X, source.Height / size.Y);
    }

    public static Texture RotateTexture(Texture texture, float eulerAngles) => TextureResampling.Rotate(texture, eulerAngles);

    static Texture Bilinear(Texture source, int width, int height, float stepX, float stepY) =>
        TextureResampling.Bilinear(source, width, height, stepX, stepY);

    static void Positive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentException($"{name} must be a positive finite number (got {value})", name);
    }

    // A target edge: ceil of the scaled size, between 1 and 16384 pixels.
    static int Size(float value, string what)
    {
        double edge = Math.Ceiling(value);
        if (edge < 1 || edge > TextureResampling.MaxEdge)
            throw new ArgumentException($"the resulting texture {what} would be {edge} pixels (1 to {TextureResampling.MaxEdge})");
        return (int)edge;
    }

    public static Sprite? TextureToSprite(Texture? texture) =>
        EngineObject.IsNone(texture) ? null : new Sprite(texture!, new Rect(0, 0, texture!.Width, texture.Height), Vector2.Zero);

    /// <summary>Points a camera at a raw image through a new render texture of the image's size.</summary>
    public static void GetCameraRawImage(ref RawImage? img, Camera? ca, int depthBuffer, int format)
    {
        if (EngineObject.IsNone(img) || EngineObject.IsNone(ca))
        {
            LogUtils.Log("RowImage或Camera不存在！", true);
            return;
        }
        // The format, mipmaps, filtering and anti-aliasing are fixed by the engine's render textures (8-bit RGBA).
        var size = img!.RectTransform.Rect;
        var target = new RenderTexture((int)size.width, (int)size.height, depthBuffer);
        target.Create();
        ca!.TargetTexture = target;
        img.Texture = target;
    }

    // ---- screen, canvas and geometry ---------------------------------------------------------

    public static Rect GetRectInCanvas(Canvas canvas, RectTransform rectTrans)
    {
        var screen = RectTransformUtility.WorldToScreenPoint(null, rectTrans.Position);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, screen, canvas.EventCamera, out var local))
            throw new InvalidOperationException("Error! Get RectTransform rect in canvas fail.");
        var r = rectTrans.Rect;
        var pivot = rectTrans.Pivot;
        return new Rect(local.X - pivot.X * r.width, local.Y - pivot.Y * r.height, r.width, r.height);
    }

    public static Vector2 ScreenPointToLocalPoint(Canvas canvas, Vector3 mousePosition) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, new Vector2(mousePosition.X, mousePosition.Y),
            canvas.EventCamera, out var local) ? local : Vector2.Zero;

    public static Vector2 AngleToVector2D(float angle)
    {
        float a = angle * 0.017453292f;
        var v = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float length = v.Length();
        return length > 0 ? v / length : Vector2.Zero;
    }

    /// <summary>Degrees between the vectors, negative for a counter-clockwise turn from <paramref name="from"/>.</summary>
    public static float VectorAngle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0;
        float cos = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        float angle = MathF.Acos(cos) * 57.29578f;
        float crossZ = from.X * to.Y - from.Y * to.X;
        return crossZ > 0 ? -angle : angle;
    }

    /// <summary>The screen pixels of the rect, copied now: meaningful only after the frame has been drawn.</summary>
    public static Texture PrintScreen(Rect rect, Vector2 dest)
    {
        var shot = OpaqueTexture(rect);
        shot.ReadPixels(rect, (int)dest.X, (int)dest.Y);
        shot.Apply();
        return shot;
    }

    /// <summary>Grabs the rect (the whole screen for a zero rect) at the end of this frame, after drawing.</summary>
    public static SteppedTask PrintScreenNextFrame(Component host, Action<Texture>? ua, Rect rect, Vector2 dest)
    {
        if (rect == default) rect = new Rect(0, 0, E.Screen.Width, E.Screen.Height);
        return host.StartTask(GrabAtEndOfFrame(ua, rect, dest));
    }

    static IEnumerator GrabAtEndOfFrame(Action<Texture>? ua, Rect rect, Vector2 dest)
    {
        var shot = OpaqueTexture(rect);
        yield return WaitForEndOfFrame.Instance;
        shot.ReadPixels(rect, (int)dest.X, (int)dest.Y);
        shot.Apply();
        ua?.Invoke(shot);
    }

    // RGB only: what the frame does not cover stays opaque black.
    static Texture OpaqueTexture(Rect rect)
    {
        var shot = new Texture(Math.Max(1, (int)rect.width), Math.Max(1, (int)rect.height));
        var pixels = shot.Pixels;
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return shot;
    }

    // ---- clipboard ---------------------------------------------------------------------------

    public static void CopyStr(string str) => E.Backend.ClipboardText = str;

    public static string GetCopyStr() => E.Backend.ClipboardText;

    /// <summary>On a phone this goes through a text editor's select-all and copy; the desktop clipboard takes it at once.</summary>
    public static void CopyWord(string word) => E.Backend.ClipboardText = word;
}
