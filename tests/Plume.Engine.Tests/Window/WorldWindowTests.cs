/*
 * Builds small scenes of boxes, quads, lights, particles and a skinned character, lets the engine
 * draw them in a real window, and compares single pixels with the colours expected there. The
 * tests place objects with the helpers here, run frames through `Frame` and read a pixel with
 * `At`; probe points are either fixed or projected with `WorldToScreenPoint`. Projected y counts
 * from the bottom and frame rows from the top, hence the repeated `H - y`. Model cameras that draw
 * into render textures are kept apart from the screen by layers and distance. Lit scenes set the
 * static `RenderSettings.AmbientLight` before their first frame, as their expected brightness
 * depends on it.
 */
using System.Numerics;
using System.Text;
using Plume.Engine;
using static Plume.Engine.Tests.WorldWindow;

namespace Plume.Engine.Tests.Window;

/// <summary>The world drawn by cameras in a real window (Xvfb in `plume test`), checked by its pixels.</summary>
public class WorldWindowTests
{
    /// <summary>
    /// The camera stands at z = -10 and looks along +z, so a larger z is farther away. Its opaque
    /// black clear is what tests compare with where nothing should be drawn.
    /// </summary>
    internal static Camera Eye(string name = "Main Camera", bool orthographic = false)
    {
        var cam = new Node(name).AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0, 0, 0, 1);
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// Each box gets a material of its own, so recolouring one leaves the others alone unless a
    /// test shares the material on purpose. The default unlit shader puts the given colour on
    /// screen unchanged, which allows exact comparisons; the renderer is returned so callers can
    /// reach its node, layer and material.
    /// </summary>
    internal static MeshRenderer Box(string name, Vector3 at, float size, Color color, string shader = WorldShaders.Unlit)
    {
        var node = new Node(name);
        node.Transform.Position = at;
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(size);
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name) { ShaderName = shader, Color = color };
        return r;
    }

    [Fact]
    public void ACubeInFrontHidesTheOneBehindWhateverTheOrderTheyDrawIn() => InWindow(engine =>
    {
        Eye();
        // The near cube is drawn first and the far, larger one after: only the depth test keeps the near one seen.
        Box("Near", new Vector3(0, 0, 0), 2, new Color(1, 0, 0, 1));
        // This cube's front face lies at z = 4 - 3 = 1, eleven units from the eye, and the near
        // cube's at z = -1, nine units away. Seen from the eye the near face reaches 1/9 sideways
        // and this one 3/11, so it shows as a border around the near cube.
        Box("Far", new Vector3(0, 0, 4), 6, new Color(0, 0, 1, 1));
        var frame = Frame(engine);
        Assert.Equal(new Color32(255, 0, 0, 255), At(frame, W, W / 2, H / 2));
        // Beside the near cube the far one shows; the corners keep the camera's black.
        Assert.Equal(new Color32(0, 0, 255, 255), At(frame, W, W / 2 + 40, H / 2));
        Assert.Equal(new Color32(0, 0, 0, 255), At(frame, W, 2, 2));
    });

    [Fact]
    public void AnOrthographicCameraDrawsIntoARenderTextureWithATransparentBackground() => InWindow(engine =>
    {
        var cam = Eye("Model Camera", orthographic: true);
        // The size is half the view's height: 0.5 shows one world unit, and the square texture
        // makes the width one unit too.
        cam.OrthographicSize = 0.5f;
        cam.BackgroundColor = new Color(0, 0, 0, 0);
        var rt = new RenderTexture(256, 256, 16);
        cam.TargetTexture = rt;
        // A half-unit cube in a one-unit view fills the middle half of the texture, off centre to the upper right.
        Box("Model", new Vector3(0.1f, 0.1f, 0), 0.5f, new Color(0, 1, 0, 1));
        Texture? read = null;
        var viaActive = new Texture(128, 128);
        engine.FrameFinished += () =>
        {
            // The handler runs after each of the two frames, so the values checked below come from
            // the last one.
            read = rt.ReadBack();
            // ReadPixels takes the active render texture instead of the screen: its upper-right quarter here.
            RenderTexture.Active = rt;
            viaActive.ReadPixels(new Rect(128, 128, 128, 128), 0, 0);
            // Without this reset, later `ReadPixels` calls would go on reading the render texture
            // instead of the screen.
            RenderTexture.Active = null;
        };
        engine.Run(2);
        Assert.True(rt.IsCreated());
        Assert.Equal((256, 256), (read!.Width, read.Height));
        // y counts from the bottom here: the cube spans 0.35..0.85 of the view on both axes.
        Assert.Equal(new Color32(0, 255, 0, 255), read.GetPixelBottomUp(200, 200));
        // The span 0.35..0.85 is pixels 89.6 to 217.6 of 256, so 100 and 200 lie inside while 60
        // and 230 lie outside. Being off centre, the cube would miss (200, 200) if the picture
        // were upside down: it would then reach only to 0.65, or pixel 166.
        Assert.Equal(new Color32(0, 255, 0, 255), read.GetPixelBottomUp(100, 100));
        Assert.Equal(new Color32(0, 0, 0, 0), read.GetPixelBottomUp(60, 60));
        Assert.Equal(new Color32(0, 0, 0, 0), read.GetPixelBottomUp(230, 30));
        Assert.Equal(new Color32(0, 0, 0, 0), read.GetPixelBottomUp(30, 230));
        // The copy began at (128, 128), so its pixel (72, 72) is pixel (200, 200) of the whole
        // texture. Likewise (120, 120) is (248, 248), beyond the cube.
        Assert.Equal(read.GetPixelBottomUp(200, 200), viaActive.GetPixelBottomUp(72, 72));
        Assert.Equal(new Color32(0, 0, 0, 0), viaActive.GetPixelBottomUp(120, 120));
        // The screen has no screen camera: it shows the engine's clear colour.
        var frame = Frame(engine, 1);
        Assert.Equal(engine.ClearColor, At(frame, W, W / 2, H / 2));
    });

    [Fact]
    public void ACameraDrawsOnlyTheLayersOfItsCullingMask() => InWindow(engine =>
    {
        var cam = Eye();
        // All layers except 8; the yellow box is put on that layer below.
        cam.CullingMask = ~(1 << 8);
        var hidden = Box("Hidden", new Vector3(-2, 0, 0), 1.5f, new Color(1, 1, 0, 1));
        hidden.Node.Layer = 8;
        Box("Shown", new Vector3(2, 0, 0), 1.5f, new Color(0, 1, 1, 1));
        var frame = Frame(engine);
        var left = cam.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        // The projected centre of a cube falls on its front face, well away from the edges, so a
        // rounding error of a pixel does no harm.
        Assert.Equal(new Color32(0, 0, 0, 255), At(frame, W, (int)left.X, H - (int)left.Y));
        Assert.Equal(new Color32(0, 255, 255, 255), At(frame, W, (int)right.X, H - (int)right.Y));
        Assert.False(hidden.IsVisible);

        // -1 has all 32 bits set, so layer 8 is drawn again. The camera has not moved, so the
        // projected points still hold.
        cam.CullingMask = -1;
        frame = Frame(engine);
        Assert.Equal(new Color32(255, 255, 0, 255), At(frame, W, (int)left.X, H - (int)left.Y));
    });

    [Fact]
    public void AMaterialsColourChangeShowsInTheNextFrameAndOnlyOnItsOwnRenderer() => InWindow(engine =>
    {
        Eye();
        var a = Box("A", new Vector3(-2, 0, 0), 1.5f, new Color(1, 1, 1, 1));
        var b = Box("B", new Vector3(2, 0, 0), 1.5f, new Color(1, 1, 1, 1));
        // B drops the material `Box` gave it and shares A's, so a change to the shared material
        // would show on both.
        b.SharedMaterial = a.SharedMaterial;
        var cam = Camera.Main!;
        var pa = cam.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var pb = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), At(Frame(engine), W, (int)pa.X, H - (int)pa.Y));
        // The renderer's own material is a copy: the shared one (and so B) keeps white.
        a.Material!.Color = new Color(1, 0, 1, 1);
        var frame = Frame(engine);
        Assert.Equal(new Color32(255, 0, 255, 255), At(frame, W, (int)pa.X, H - (int)pa.Y));
        Assert.Equal(new Color32(255, 255, 255, 255), At(frame, W, (int)pb.X, H - (int)pb.Y));
    });

    [Fact]
    public void ALitCubeIsBrightestOnTheFaceTheLightMeets() => InWindow(engine =>
    {
        var cam = Eye();
        // From this corner the camera sees the +X, the top and the -Z face at once, so one frame
        // holds both a lit and an unlit face.
        cam.Transform.Position = new Vector3(6, 6, -6);
        cam.Transform.LookAt(Vector3.Zero);
        var sun = new Node("Sun").AddComponent<Light>();
        // Light travelling along -X lights the +X face fully; ambient alone lights the others.
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), -MathF.PI / 2);
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1);
        Box("Lit", Vector3.Zero, 3, new Color(1, 1, 1, 1), WorldShaders.Lit);
        var frame = Frame(engine);
        var plusX = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        var top = cam.WorldToScreenPoint(new Vector3(0, 1.5f, 0));
        var bright = At(frame, W, (int)plusX.X, H - (int)plusX.Y);
        var dim = At(frame, W, (int)top.X, H - (int)top.Y);
        Assert.True(bright.r > 240, $"the lit face is {bright}");
        // The top face is at right angles to the light and gets only the ambient part: 0.2 * 255 =
        // 51, in the middle of the allowed range.
        Assert.InRange(dim.r, 40, 60);
    });

    [Fact]
    public void AParticleSystemsStartColourIsWhatItsParticlesShow() => InWindow(engine =>
    {
        Eye();
        var ps = new Node("Sparks").AddComponent<ParticleSystem>();
        // One particle: added onto another the colour would saturate.
        ps.Emission.RateOverTime = 0;
        // With no speed the particle stays at the origin, which is the centre of the view where
        // the pixel is read.
        ps.Main.StartSpeed = 0;
        ps.Main.StartSize = 3;
        ps.Main.StartColor = new Color(1, 0.5f, 0, 1);
        ps.Emit(1);
        var frame = Frame(engine, 4);
        Assert.True(ps.ParticleCount > 0);
        // Added onto black with the soft dot's opaque middle: the start colour itself.
        var c = At(frame, W, W / 2, H / 2);
        // The green part is 0.5 * 255 = 127.5, which must come out as 128.
        Assert.Equal((255, 128, 0), (c.r, c.g, c.b));
        ps.Main.StartColor = new Color(0, 0, 1, 1);
        // An orange particle still alive would add its red and green to the blue one, and the
        // exact comparison below would fail.
        ps.Clear();
        ps.Emit(1);
        frame = Frame(engine, 3);
        c = At(frame, W, W / 2, H / 2);
        Assert.Equal((0, 0, 255), (c.r, c.g, c.b));
    });

    [Fact]
    public void ASkinnedCharactersPoseChangesWithItsAnimation() => InWindow(engine =>
    {
        var cam = Eye();
        cam.Transform.Position = new Vector3(0, 1.4f, -5);
        var hero = WorldCharacter.Build("Hero", new Material("Hero") { ShaderName = WorldShaders.Unlit });
        var animator = hero.AddComponent<Animator>();
        animator.Controller = WorldCharacter.Controller();
        // Where the right arm's hand is when it hangs, and where it points when raised.
        var hanging = cam.WorldToScreenPoint(new Vector3(0.6f, 1.4f, 0));
        var raised = cam.WorldToScreenPoint(new Vector3(0.6f, 2.45f, 0));
        var before = Frame(engine, 3);
        // Only "not background" is asked, since the character's own colour does not matter.
        // Checking both points before and after the wave shows that the arm moved, not just that
        // something was drawn.
        Assert.NotEqual(new Color32(0, 0, 0, 255), At(before, W, (int)hanging.X, H - (int)hanging.Y));
        Assert.Equal(new Color32(0, 0, 0, 255), At(before, W, (int)raised.X, H - (int)raised.Y));
        animator.SetTrigger("Wave");
        // 0.3 s into the wave the arm is up: above the shoulder and no longer by the side.
        var after = Frame(engine, 1 + (int)(0.3 * 60));
        Assert.Equal("Wave", animator.CurrentStateName);
        Assert.NotEqual(new Color32(0, 0, 0, 255), At(after, W, (int)raised.X, H - (int)raised.Y));
        Assert.Equal(new Color32(0, 0, 0, 255), At(after, W, (int)hanging.X, H - (int)hanging.Y));
    });

    [Fact]
    public void ARenderTextureShowsUprightOnARawImageAndInAMaterialSlot() => InWindow(engine =>
    {
        // A model camera sees a red box over a green one's top half, into a render texture.
        var modelEye = Eye("Model Camera", orthographic: true);
        modelEye.OrthographicSize = 1;
        modelEye.Transform.Position = new Vector3(100, 0, -10);
        // Only layer 9, which the screen camera leaves out below, so the two boxes reach the
        // screen through the render texture alone.
        modelEye.CullingMask = 1 << 9;
        var rt = new RenderTexture(64, 64, 16);
        modelEye.TargetTexture = rt;
        var top = Box("Top", new Vector3(100, 0.5f, 0), 1, new Color(1, 0, 0, 1));
        var bottom = Box("Bottom", new Vector3(100, -0.5f, 0), 1, new Color(0, 1, 0, 1));
        top.Node.Layer = bottom.Node.Layer = 9;

        // The screen: a quad textured with the render texture on the left, a raw image of it on the right.
        var eye = Eye();
        eye.Orthographic = true;
        eye.OrthographicSize = 2;
        eye.CullingMask = ~(1 << 9);
        var quad = new Node("Screen Quad");
        quad.Transform.Position = new Vector3(-1.5f, 0, 0);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad(2);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material("Screen") { ShaderName = WorldShaders.Unlit, MainTexture = rt };
        var canvas = new Node("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var image = new RectTransform();
        var imageNode = new Node("Model Image", image);
        imageNode.SetParent(canvas, false);
        // With anchors and pivot at zero, the anchored position is the image's lower left corner,
        // measured from the canvas's lower left corner.
        image.SetAnchors(Vector2.Zero, Vector2.Zero);
        image.Pivot = Vector2.Zero;
        image.AnchoredPosition = new Vector2(220, 60);
        image.SizeDelta = new Vector2(80, 80);
        imageNode.AddComponent<RawImage>().Texture = rt;

        var frame = Frame(engine, 3);
        // Red above green in both: the raw image at x 220..300 (y from the bottom 60..140), the quad around (-1.5, 0).
        Assert.Equal(new Color32(255, 0, 0, 255), At(frame, W, 260, H - 120));
        Assert.Equal(new Color32(0, 255, 0, 255), At(frame, W, 260, H - 80));
        var upper = eye.WorldToScreenPoint(new Vector3(-1.5f, 0.5f, 0));
        var lower = eye.WorldToScreenPoint(new Vector3(-1.5f, -0.5f, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), At(frame, W, (int)upper.X, H - (int)upper.Y));
        Assert.Equal(new Color32(0, 255, 0, 255), At(frame, W, (int)lower.X, H - (int)lower.Y));
    });

    /// <summary>
    /// A 2 x 2 texture with the same RGBA bytes in all four pixels, so neither filtering nor
    /// orientation can alter the colour read back.
    /// </summary>
    static Texture Plain(Color32 c)
    {
        var rgba = new byte[2 * 2 * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, c.a);
        return new Texture(2, 2, rgba);
    }

    [Fact]
    public void DrawsOneAfterAnotherEachShowTheirOwnShadingColourTextureAndBlending() => InWindow(engine =>
    {
        // A render texture filled with magenta by a camera of its own, drawn before the screen's pass.
        var modelEye = Eye("Model Camera", orthographic: true);
        modelEye.Transform.Position = new Vector3(100, 0, -10);
        modelEye.CullingMask = 1 << 9;
        var rt = new RenderTexture(32, 32, 16);
        modelEye.TargetTexture = rt;
        // The box reaches 15 units each way, so the camera at z = -10 stands inside it and sees
        // the inner side of its far face.
        Box("Magenta", new Vector3(100, 0, 0), 30, new Color(1, 0, 1, 1)).Node.Layer = 9;

        var eye = Eye();
        eye.Orthographic = true;
        eye.OrthographicSize = 2;
        eye.CullingMask = ~(1 << 9);
        // No light is added to this scene, so full ambient light is what makes the lit quad show
        // its plain green.
        RenderSettings.AmbientLight = Color.White;
        // Quads in a row; their depths interleave the ways of shading, so every draw follows one that differs in
        // program, colour, texture or blending (opaque ones near to far, then blended ones far to near).
        var blue = Plain(new Color32(0, 0, 255, 255));
        var rows = new (string name, string shader, Color color, Texture? texture, float z)[]
        {
            ("red", WorldShaders.Unlit, new Color(1, 0, 0, 1), null, 0),
            ("blue texture", WorldShaders.Unlit, Color.White, blue, 1),
            ("lit green", WorldShaders.Lit, new Color(0, 1, 0, 1), null, 2),
            ("yellow", WorldShaders.Unlit, new Color(1, 1, 0, 1), null, 3),
            ("render texture", WorldShaders.Unlit, Color.White, rt, 4),
            ("additive", WorldShaders.Additive, new Color(0, 0, 0.5f, 1), null, 6),
            ("half white", WorldShaders.Transparent, new Color(1, 1, 1, 0.5f), null, 5),
        };
        var materials = new Material[rows.Length];
        var at = new (int x, int y)[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, shader, color, texture, z) = rows[i];
            var node = new Node(name);
            // Seven quads run from x = -2.16 to 2.16; at 0.6 wide and 0.72 apart they leave gaps
            // of 0.12, so the blended ones have only black behind them.
            node.Transform.Position = new Vector3(-2.16f + i * 0.72f, 0, z);
            node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad(0.6f);
            // The chained assignment stores the very material the renderer shares, so the changes
            // made to `materials` later reach the screen.
            materials[i] = node.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { ShaderName = shader, Color = color, MainTexture = texture };
            var p = eye.WorldToScreenPoint(node.Transform.Position);
            at[i] = ((int)p.X, H - (int)p.Y);
        }
        // Takes the expected colours in the order of `rows`. One step of difference per channel is
        // allowed, because halves such as 127.5 may round either way.
        void Expect(byte[] frame, params (int r, int g, int b)[] seen)
        {
            for (int i = 0; i < rows.Length; i++)
            {
                var c = At(frame, W, at[i].x, at[i].y);
                Assert.True(Math.Abs(c.r - seen[i].r) <= 1 && Math.Abs(c.g - seen[i].g) <= 1 && Math.Abs(c.b - seen[i].b) <= 1,
                    $"{rows[i].name}: {c}, expected {seen[i]}");
            }
        }
        Expect(Frame(engine, 3), (255, 0, 0), (0, 0, 255), (0, 255, 0), (255, 255, 0), (255, 0, 255), (0, 0, 128), (128, 128, 128));
        // Changed between frames: a colour of a program drawn with before, and a texture.
        materials[0].Color = new Color(0, 1, 1, 1);
        materials[1].MainTexture = Plain(new Color32(0, 255, 0, 255));
        materials[3].Color = new Color(1, 1, 1, 1);
        // Only rows 0, 1 and 3 were changed. The others must keep their colours, which catches
        // state left over from the draw before.
        Expect(Frame(engine), (0, 255, 255), (0, 255, 0), (0, 255, 0), (255, 255, 255), (255, 0, 255), (0, 0, 128), (128, 128, 128));
    });

    [Fact]
    public void ModelViewsMadeFromOneTemplateFileEachShowTheirOwnPicture() => InWindow(engine =>
    {
        // `CullingMask` 512 is 1 << 9, the layer the models are put on below. Both views use the
        // same mask, so it is distance that keeps each camera from seeing the other's model.
        const string json = """
        { "renderTextures": { "View": { "width": 64, "height": 64, "depth": 16 } },
          "nodes": [ { "name": "ModelView", "components": [
              { "type": "Camera", "fields": { "Orthographic": true, "OrthographicSize": 1, "ClearFlags": "SolidColor",
                                              "BackgroundColor": "#000000FF", "CullingMask": 512, "TargetTexture": { "renderTexture": "View" } } } ],
            "children": [ { "name": "Image", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [80, 80] },
                            "components": [ { "type": "RawImage", "fields": { "Texture": { "renderTexture": "View" } } } ] } ] } ] }
        """;
        var template = NodeTemplate.Create(NodeDocument.Read(Encoding.UTF8.GetBytes(json), "views/model.node.json"), null, "model");
        var canvas = new Node("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var colours = new[] { new Color(1, 0, 0, 1), new Color(0, 1, 0, 1) };
        for (int i = 0; i < colours.Length; i++)
        {
            // Two views of two models far apart; the images of both go on one canvas side by side.
            var view = template.Instantiate();
            view.Transform.Position = new Vector3(100 + 50 * i, 0, -10);
            Box("Model " + i, new Vector3(100 + 50 * i, 0, 0), 3, colours[i]).Node.Layer = 9;
            // The image must be looked up before it moves to the canvas, because afterwards it is
            // no longer a child of the view.
            var image = (RectTransform)view.Transform.Find("Image")!;
            image.Node.SetParent(canvas, false);
            image.AnchoredPosition = new Vector2(20 + 120 * i, 20);
        }
        var frame = Frame(engine, 3);
        // The images cover x 20..100 and 140..220, so 60 and 180 are their centres. If the two
        // instances shared one render texture, both would show the same colour.
        Assert.Equal(new Color32(255, 0, 0, 255), At(frame, W, 60, H - 60));
        Assert.Equal(new Color32(0, 255, 0, 255), At(frame, W, 180, H - 60));
    });

    /// <summary>A camera straight above the origin looking down, showing 10 x 7.5 of the floor.</summary>
    static Camera Above()
    {
        // Turned 90 degrees about x, the camera looks along -y, with world +x to the right and +z
        // up on the screen.
        var cam = Eye("Above", orthographic: true);
        cam.OrthographicSize = 3.75f;
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);
        return cam;
    }

    static MeshRenderer Floor()
    {
        // The box is 0.1 thick after scaling and centred at -0.05, so its upper side is exactly at
        // y = 0, where the tests probe. At 12 x 12 it overfills the view.
        var floor = Box("Floor", new Vector3(0, -0.05f, 0), 1, Color.White, WorldShaders.Lit);
        floor.Transform.LocalScale = new Vector3(12, 0.1f, 12);
        return floor;
    }

    /// <summary>
    /// The colour at the pixel where a world point is projected; whatever is nearest to the camera
    /// there is what is seen, so a probe must not lie under another object.
    /// </summary>
    static Color32 Seen(byte[] frame, Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return At(frame, W, (int)p.X, H - (int)p.Y);
    }

    [Fact]
    public void PointAndSpotLightsLightTheFloorWithinTheirReach() => InWindow(engine =>
    {
        RenderSettings.AmbientLight = Color.Black;
        var cam = Above();
        Floor();
        var point = new Node("Point").AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = Color.Red;
        point.Range = 2;
        point.Transform.Position = new Vector3(-2.5f, 0.5f, 0);
        var spot = new Node("Spot").AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = Color.Blue;
        spot.Range = 30;
        spot.SpotAngle = 30;
        spot.Transform.Position = new Vector3(2.5f, 3, 0);
        spot.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);
        var frame = Frame(engine);
        var near = Seen(frame, cam, new Vector3(-2.5f, 0, 0));
        Assert.True(near.r > 120 && near.b < 10, $"below the point light: {near}");
        // The origin is about 2.55 from the point light, whose range is 2. From the spot it is
        // about 40 degrees off the axis, so neither reaches it.
        Assert.Equal(new Color32(0, 0, 0, 255), Seen(frame, cam, new Vector3(0, 0, 0)));   // past its range
        var lit = Seen(frame, cam, new Vector3(2.5f, 0, 0));
        Assert.True(lit.b > 120 && lit.r < 10, $"inside the spot: {lit}");
        // A spot angle of 30 is the whole cone, 15 degrees to each side, which at height 3 lights
        // a circle of radius 0.8. The probe at 1.6 would be lit if 30 were taken as the half
        // angle.
        Assert.Equal(new Color32(0, 0, 0, 255), Seen(frame, cam, new Vector3(2.5f, 0, 1.6f)));   // outside its cone
    });

    [Fact]
    public void ASunsShadowDarkensWhatReceivesItBelowWhatCastsIt() => InWindow(engine =>
    {
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1);
        var cam = Above();
        var floor = Floor();
        var sun = new Node("Sun").AddComponent<Light>();
        sun.Transform.Rotation = QuaternionUtil.Euler(60, 0, 0);
        sun.Shadows = LightShadows.Hard;
        // The light moves 0.58 towards +z for each unit it falls, so this box, from y = 1 to 2,
        // shades the floor from about z = 0.08 to 1.65. From above the box itself hides z up to
        // 0.5, so the probe at 1.2 sees shaded floor.
        var caster = Box("Caster", new Vector3(0, 1.5f, 0), 1, Color.White, WorldShaders.Lit);
        // Where the box's shadow falls (the light comes down at 60 degrees, towards +z), and a floor point in the open.
        var shade = new Vector3(0, 0, 1.2f);
        var open = new Vector3(2.5f, 0, 1.2f);
        byte Grey(byte[] frame, Vector3 at) => Seen(frame, cam, at).g;

        var frame = Frame(engine);
        Assert.True(Grey(frame, shade) < Grey(frame, open) * 0.5f, $"shadowed {Grey(frame, shade)}, open {Grey(frame, open)}");
        // Each case turns off one condition for a shadow and puts it back after the check, so a
        // vanished shadow has a single cause.
        foreach (var (what, change, undo) in new (string, Action, Action)[]
        {
            ("no shadows", () => sun.Shadows = LightShadows.None, () => sun.Shadows = LightShadows.Hard),
            ("a caster that casts none", () => caster.ShadowCastingMode = ShadowCastingMode.Off, () => caster.ShadowCastingMode = ShadowCastingMode.On),
            ("a floor that receives none", () => floor.ReceiveShadows = false, () => floor.ReceiveShadows = true),
        })
        {
            change();
            frame = Frame(engine);
            Assert.True(Math.Abs(Grey(frame, shade) - Grey(frame, open)) <= 3, $"{what}: {Grey(frame, shade)} against {Grey(frame, open)}");
            undo();
        }
        sun.Shadows = LightShadows.Soft;
        frame = Frame(engine);
        Assert.True(Grey(frame, shade) < Grey(frame, open) * 0.5f, $"soft: shadowed {Grey(frame, shade)}, open {Grey(frame, open)}");
    });

    [Fact]
    public void ParticlesFaceTheCameraThatShowsThemNotTheMainOne() => InWindow(engine =>
    {
        const int ModelLayer = 8;
        var main = Eye();
        main.Node.Tag = "MainCamera";
        main.CullingMask = ~(1 << ModelLayer);
        // A model view from the side: the main camera's quads would be edge-on to it.
        var rt = new RenderTexture(64, 64, 16);
        var side = Eye("Side", orthographic: true);
        side.OrthographicSize = 1;
        side.CullingMask = 1 << ModelLayer;
        side.TargetTexture = rt;
        side.Transform.Position = new Vector3(10, 0, 0);
        // Turned -90 degrees about y, the camera at x = 10 looks along -x, back at the origin
        // where the particle stays.
        side.Transform.Rotation = QuaternionUtil.Euler(0, -90, 0);
        var ps = new Node("Spark") { Layer = ModelLayer }.AddComponent<ParticleSystem>();
        ps.Main.StartSpeed = 0;
        ps.Main.StartSize = 1;
        ps.Main.StartColor = Color.Red;
        ps.Emission.RateOverTime = 0;
        ps.Emission.AddBurst(0, 1);
        Frame(engine, 3);
        var seen = rt.ReadBack();
        int lit = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) if (seen.GetPixel(x, y).r > 40) lit++;
        // A facing quad of size 1 in a view of 2 covers 32 x 32 pixels, a quarter of the texture.
        // The soft dot lights fewer, so a twentieth (204 pixels) is enough, while a quad seen
        // edge-on would light next to none.
        Assert.True(lit > 64 * 64 / 20, $"{lit} lit pixels: the particle's quad does not face the side camera");
    });
}
