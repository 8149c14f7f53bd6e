// The world test scene: a lit, animated character on a floor, a spinning cube, a particle fountain, a second
// camera's view from above in a corner, and a copy of the character drawn by its own camera into a render texture
// shown on the UI, with a transparent background.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Fills the world test scene and holds the small components that keep it moving. Build runs once
/// from top to bottom: main camera, lights, solids, hero, fountain, corner camera, then a second
/// instance of the character with its own camera and UI panel. ModelLayer ties the two halves
/// together, since the scene cameras mask that layer out and the model camera sees nothing else.
/// After Build, the components act on their own through their per-frame overrides.
/// </summary>
static class WorldScene
{
    /// <summary>The layer of the model that only the render texture's camera sees.</summary>
    public const int ModelLayer = 8;

    public static void Build()
    {
        var eye = new Node("Main Camera") { Tag = "MainCamera" };
        var cam = eye.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 50;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.12f, 0.14f, 0.2f, 1);
        // Clears bit 8 and leaves the other layers set, so the copy stays out of this view
        // wherever it stands.
        cam.CullingMask = ~(1 << ModelLayer);
        eye.Transform.Position = new Vector3(0, 2.4f, -6.5f);
        // LookAt works from the node's current position, so the position has to be set first.
        eye.Transform.LookAt(new Vector3(0, 1.2f, 0));

        var sun = new Node("Sun").AddComponent<Light>();
        sun.Transform.Rotation = QuaternionUtil.Euler(50, -40, 0);
        sun.Color = new Color(1f, 0.96f, 0.88f, 1);
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.8f;
        RenderSettings.AmbientLight = new Color(0.28f, 0.3f, 0.36f, 1);

        var floor = Solid("Floor", new Color(0.45f, 0.5f, 0.45f, 1));
        // The scale multiplies the 1.2 edge of the cube from Solid, giving a slab of 12 by 0.12 by
        // 12.
        floor.Transform.LocalScale = new Vector3(10, 0.1f, 10);
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        var cube = Solid("Cube", new Color(0.3f, 0.75f, 0.4f, 1));
        cube.Transform.Position = new Vector3(-2.2f, 0.6f, 0.8f);
        cube.AddComponent<Spin>();

        // The character comes from its glTF file, as games load "Actors/Actor2001".
        var character = BuiltInResources.LoadModel(CharacterModel.ResourcePath);
        var hero = character.Instantiate();
        hero.Name = "Hero";
        hero.AddComponent<WaveEvery>();
        hero.AddComponent<ShowBounds>();

        var fountain = new Node("Fountain");
        fountain.Transform.Position = new Vector3(2.2f, 0, 0.8f);
        // The fountain glows on the floor around it; a blue spot from the left lights the cube's side.
        Lamp("Glow", LightType.Point, new Color(1f, 0.55f, 0.2f, 1), 1.6f, 3.5f, new Vector3(2.2f, 0.6f, 0.8f));
        var spot = Lamp("Spot", LightType.Spot, new Color(0.35f, 0.5f, 1f, 1), 1.5f, 9, new Vector3(-5.5f, 3.5f, 0.8f));
        spot.SpotAngle = 40;
        // Aims at the floor under the cube, about 4.8 units away and so well inside the range of
        // 9.
        spot.Transform.LookAt(new Vector3(-2.2f, 0, 0.8f));
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.Main.StartColor = new Color(1f, 0.6f, 0.15f, 1);
        ps.Main.StartSpeed = 3.2f;
        ps.Main.StartSize = 0.22f;
        ps.Main.StartLifetime = 1.4f;
        ps.Main.GravityModifier = 0.45f;
        ps.ShapeAngle = 18;
        // At 60 a second, each living 1.4 seconds, about 84 particles are alive once the fountain
        // is steady.
        ps.Emission.RateOverTime = 60;

        var above = new Node("Corner Camera").AddComponent<Camera>();
        above.Orthographic = true;
        above.OrthographicSize = 4;
        above.Depth = 1;
        // Spans 0.74 to 0.98 and 0.70 to 0.98 of the screen, leaving a gap of 0.02 at the edges.
        above.Rect = new Rect(0.74f, 0.7f, 0.24f, 0.28f);
        above.ClearFlags = CameraClearFlags.SolidColor;
        above.BackgroundColor = new Color(0.05f, 0.05f, 0.08f, 1);
        above.CullingMask = ~(1 << ModelLayer);
        above.Transform.Position = new Vector3(0, 10, 0);
        above.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);

        // A model view: a copy of the character far away on a layer of its own, drawn into a render texture.
        var model = character.Instantiate();
        model.Name = "Model";
        // At 50 units the copy is off the floor and beyond the reach of both lamps, whose ranges
        // are 3.5 and 9.
        model.Transform.Position = new Vector3(50, 0, 0);
        SetLayer(model, ModelLayer);
        model.AddComponent<WaveEvery>().Offset = 1.5f;
        var rt = new RenderTexture(256, 256, 16) { Name = "Model View" };
        var modelCam = new Node("Model Camera").AddComponent<Camera>();
        modelCam.Orthographic = true;
        modelCam.OrthographicSize = 1.4f;
        modelCam.ClearFlags = CameraClearFlags.SolidColor;
        // Zero alpha leaves the texture clear around the character, so the panel shows through
        // behind it.
        modelCam.BackgroundColor = new Color(0, 0, 0, 0);
        modelCam.CullingMask = 1 << ModelLayer;
        modelCam.TargetTexture = rt;
        // Shares the model's x of 50; moving one without the other takes the character out of the
        // picture.
        modelCam.Transform.Position = new Vector3(50, 1.3f, -5);

        var canvasNode = new Node("Canvas", new RectTransform());
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        var panel = new RectTransform();
        var panelNode = new Node("Model Panel", panel);
        panelNode.SetParent(canvasNode, false);
        // With both anchors on one point, SizeDelta is the panel's full size; it is square like
        // the texture, so the picture isn't stretched.
        panel.SetAnchors(Vector2.Zero, Vector2.Zero);
        panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(20, 20);
        panel.SizeDelta = new Vector2(220, 220);
        panelNode.AddComponent<Image>().Color = new Color(1, 1, 1, 0.15f);
        var view = new RectTransform();
        var viewNode = new Node("Model Image", view);
        viewNode.SetParent(panelNode, false);
        // Anchors spanning the whole parent with a zero SizeDelta make the image exactly fill the
        // panel.
        view.SetAnchors(Vector2.Zero, Vector2.One);
        view.SizeDelta = Vector2.Zero;
        viewNode.AddComponent<RawImage>().Texture = rt;
    }

    static Light Lamp(string name, LightType type, Color color, float intensity, float range, Vector3 at)
    {
        var light = new Node(name).AddComponent<Light>();
        light.Type = type;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.Transform.Position = at;
        return light;
    }

    /// <summary>
    /// Each call makes its own material, so colouring one solid leaves the others alone.
    /// </summary>
    static Node Solid(string name, Color color)
    {
        var node = new Node(name);
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(1.2f);
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { ShaderName = WorldShaders.Lit, Color = color };
        return node;
    }

    /// <summary>
    /// Recurses because the layer is set node by node; a child left out would show up for the wrong
    /// cameras.
    /// </summary>
    static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }

    internal sealed class Spin : Component
    {
        /// <summary>
        /// Scaled by frame time to keep the speed steady: a 0.02 second frame turns it by 1 about y
        /// and 0.4 about z.
        /// </summary>
        protected internal override void Update() => Transform.Rotate(new Vector3(0, 50 * Time.DeltaTime, 20 * Time.DeltaTime));
    }

    /// <summary>Sets the animator's "Wave" and "Jump" triggers in turn every few seconds.</summary>
    internal sealed class WaveEvery : Component
    {
        /// <summary>
        /// Seconds added to every due time: with 1.5 the triggers fall at 2.5, 5.5 and 8.5 instead
        /// of 1, 4 and 7.
        /// </summary>
        public float Offset;
        float m_next = 1f;
        int m_turn;

        protected internal override void Update()
        {
            if (Time.GameTime < m_next + Offset) return;
            // Steps from the due time rather than from now, so a late frame doesn't shift the
            // rhythm.
            m_next += 3f;
            // Even turns wave and odd ones jump; without an Animator the argument isn't evaluated,
            // so the turn doesn't advance.
            GetComponent<Animator>()?.SetTrigger(m_turn++ % 2 == 0 ? "Wave" : "Jump");
        }

        /// <summary>
        /// This name and OnLand match the FunctionName of the events in the character's clips, so
        /// rename them together.
        /// </summary>
        public void OnWave(ClipEvent e) => Log.Info($"{Node.Name} waves: {e.StringParameter}");
        public void OnLand(ClipEvent e) => Log.Info($"{Node.Name} lands");
    }

    internal sealed class ShowBounds : Component
    {
        protected internal override void LateUpdate()
        {
            // Looks the renderer up anew each frame and draws nothing when there is none.
            if (Node.GetComponentInChildren<SkinnedMeshRenderer>() is { } r) DebugLines.DrawBounds(r.Bounds, new Color(1, 0.9f, 0.2f, 1));
        }
    }
}
