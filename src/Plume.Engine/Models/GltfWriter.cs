// Writes a node tree made in code as one glTF 2.0 binary (.glb): its nodes, meshes with their materials and colours,
// skins and the clips given, so a character built by the project can be loaded like any imported model. The root
// itself is not written (the template made on import is the root again); a renderer on it goes on a node of its own.
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using G = SharpGLTF.Schema2;
using static Plume.Engine.GltfAxes;

namespace Plume.Engine;

/// <summary>
/// Turns a node tree into GLB bytes through a Writer made for one call, which holds the model being
/// built and the lookups from engine objects to glTF ones. Run first creates the nodes and collects
/// their renderers, then writes meshes, materials and skins, and last the clips, because skins and
/// animation channels point at nodes that must exist by then. Positions, rotations, matrices and
/// triangle order pass through the GltfAxes mirror or its matching index swap, so geometry, bind
/// poses and keys must all be converted alike or the model comes apart.
/// </summary>
public static class GltfWriter
{
    /// <param name="rootMeshNode">The name of the node that carries the root's own renderer.</param>
    public static byte[] Write(Node root, IReadOnlyList<AnimationClip> clips, string rootMeshNode = "Body") =>
        new Writer(root).Run(clips, rootMeshNode);

    sealed class Writer(Node root)
    {
        readonly ModelRoot m_model = ModelRoot.CreateModel();
        /// <summary>
        /// Filled by AddNode for the nodes below the root. The root has no entry, so bones and
        /// tracks that refer to it find nothing here.
        /// </summary>
        readonly Dictionary<Transform, G.Node> m_nodes = new();
        readonly Dictionary<Material, G.Material> m_materials = new();
        /// <summary>
        /// Renderers wait here until the whole tree is written, since a skin may use bones from a
        /// branch visited later.
        /// </summary>
        readonly List<(Renderer renderer, G.Node node)> m_renderers = new();

        public byte[] Run(IReadOnlyList<AnimationClip> clips, string rootMeshNode)
        {
            var scene = m_model.UseScene(0);
            if (root.GetComponent<Renderer>() is { } own) m_renderers.Add((own, scene.CreateNode(rootMeshNode)));
            foreach (var child in root.Children) AddNode(child, scene.CreateNode(child.Name));
            foreach (var (renderer, node) in m_renderers) WriteRenderer(renderer, node);
            foreach (var clip in clips) WriteClip(clip);
            // A GLB holds one binary chunk, so the buffers behind the separate views are joined
            // before writing.
            m_model.MergeBuffers();
            return m_model.WriteGLB().ToArray();
        }

        void AddNode(Node from, G.Node to)
        {
            var t = from.Transform;
            // Vectors are rows here, so scale comes first and translation last. The mirror then
            // turns a position of (1, 2, 3) into (-1, 2, 3) and adjusts the rotation to match.
            to.LocalMatrix = Mirror(Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                * Matrix4x4.CreateTranslation(t.LocalPosition));
            m_nodes[t] = to;
            if (from.GetComponent<Renderer>() is { } r) m_renderers.Add((r, to));
            foreach (var child in from.Children) AddNode(child, to.CreateNode(child.Name));
        }

        void WriteRenderer(Renderer renderer, G.Node node)
        {
            var mesh = renderer switch
            {
                SkinnedMeshRenderer s => s.SharedMesh,
                MeshRenderer => renderer.GetComponent<MeshFilter>()?.SharedMesh,
                _ => null,
            };
            if (mesh == null) return;
            node.Mesh = MeshOf(mesh, renderer.SharedMaterials);
            if (renderer is not SkinnedMeshRenderer smr) return;
            var skin = m_model.CreateSkin(mesh.Name);
            var bones = smr.Bones;
            var poses = mesh.Bindposes;
            var joints = new List<(G.Node, Matrix4x4)>();
            // Joint order must stay the bone order, because the vertices' JOINTS_0 values index
            // this list, and bone i pairs with bind pose i. An empty bone slot throws with its
            // index; a bone without a written node fails in the lookup.
            for (int i = 0; i < bones.Length; i++)
                joints.Add((m_nodes[bones[i] ?? throw new InvalidOperationException($"bone {i} of '{renderer.Node.Name}' is missing")], Mirror(poses[i])));
            skin.BindJoints(joints);
            // The skeleton is only a hint in glTF, so a root bone without a written node is left
            // out rather than failing.
            if (smr.RootBone is { } rootBone && m_nodes.TryGetValue(rootBone, out var skeleton)) skin.Skeleton = skeleton;
            node.Skin = skin;
        }

        /// <summary>
        /// Called for each renderer, even when two share a mesh, because glTF binds the material to
        /// the primitive and each renderer brings its own list.
        /// </summary>
        G.Mesh MeshOf(Mesh mesh, Material?[] materials)
        {
            var m = m_model.CreateMesh(mesh.Name);
            // Built once and shared by the primitives of all submeshes, which differ only in
            // indices and material. POSITION gets bounds because glTF requires its minimum and
            // maximum.
            var attributes = new List<(string, Accessor)>
            {
                ("POSITION", Vertices(Array.ConvertAll(mesh.Vertices, Mirror), DimensionType.VEC3, bounds: true)),
            };
            // Optional data is written only when it covers every vertex, as a primitive's
            // attributes must have equal counts.
            if (mesh.Normals.Length == mesh.VertexCount) attributes.Add(("NORMAL", Vertices(Array.ConvertAll(mesh.Normals, Mirror), DimensionType.VEC3)));
            if (mesh.Uv.Length == mesh.VertexCount) attributes.Add(("TEXCOORD_0", Vertices(Array.ConvertAll(mesh.Uv, FlipV), DimensionType.VEC2)));
            if (mesh.Colors.Length == mesh.VertexCount) attributes.Add(("COLOR_0", Vertices(Array.ConvertAll(mesh.Colors, c => new Vector4(c.r, c.g, c.b, c.a)), DimensionType.VEC4)));
            var weights = mesh.BoneWeights;
            if (weights.Length == mesh.VertexCount && weights.Length > 0)
            {
                // Flattened to four 16-bit indices per vertex, the layout that VEC4 of
                // UNSIGNED_SHORT describes.
                var joints = Array.ConvertAll(weights, w => new ushort[] { (ushort)w.boneIndex0, (ushort)w.boneIndex1, (ushort)w.boneIndex2, (ushort)w.boneIndex3 }).SelectMany(j => j).ToArray();
                attributes.Add(("JOINTS_0", Accessor(MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), weights.Length, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, BufferMode.ARRAY_BUFFER)));
                attributes.Add(("WEIGHTS_0", Vertices(Array.ConvertAll(weights, w => new Vector4(w.weight0, w.weight1, w.weight2, w.weight3)), DimensionType.VEC4)));
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                var flipped = new uint[tris.Length];
                // Mirroring one axis turns triangles inside out, so the last two corners swap: (0,
                // 1, 2) becomes (0, 2, 1).
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    flipped[i] = (uint)tris[i];
                    flipped[i + 1] = (uint)tris[i + 2];
                    flipped[i + 2] = (uint)tris[i + 1];
                }
                var p = m.CreatePrimitive();
                foreach (var (name, accessor) in attributes) p.SetVertexAccessor(name, accessor);
                var indices = m_model.CreateAccessor();
                indices.SetIndexData(m_model.UseBufferView(MemoryMarshal.AsBytes(flipped.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, flipped.Length, IndexEncodingType.UNSIGNED_INT);
                p.SetIndexAccessor(indices);
                // Submeshes past the end of the list reuse its last material: with two materials,
                // the third submesh takes materials[1]. An empty list leaves the primitive without
                // one.
                var material = s < materials.Length ? materials[s] : materials.LastOrDefault();
                if (material != null) p.Material = MaterialOf(material);
            }
            return m;
        }

        Accessor Vertices<T>(T[] values, DimensionType dimensions, bool bounds = false) where T : unmanaged
        {
            var a = Accessor(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), values.Length, dimensions, EncodingType.FLOAT, BufferMode.ARRAY_BUFFER);
            if (bounds) a.UpdateBounds();
            return a;
        }

        Accessor Accessor(byte[] bytes, int count, DimensionType dimensions, EncodingType encoding, BufferMode? mode)
        {
            var a = m_model.CreateAccessor();
            a.SetVertexData(m_model.UseBufferView(bytes, 0, null, 0, mode), 0, count, new SharpGLTF.Memory.AttributeFormat(dimensions, encoding));
            return a;
        }

        G.Material MaterialOf(Material material)
        {
            // A material shared by several renderers or submeshes is written once, and so is its
            // texture's PNG.
            if (m_materials.TryGetValue(material, out var done)) return done;
            var m = m_model.CreateMaterial(material.Name);
            var kind = WorldShaders.Resolve(material.ShaderName);
            if (kind == WorldShader.Unlit) m.InitializeUnlit();
            else m.InitializePBRMetallicRoughness();
            // Core glTF has no additive mode, so additive materials are written as ordinary
            // blending.
            if (kind is WorldShader.Transparent or WorldShader.Additive) m.Alpha = AlphaMode.BLEND;
            var c = material.Color;
            var channel = m.FindChannel("BaseColor")!.Value;
            channel.Color = new Vector4(c.r, c.g, c.b, c.a);
            if (material.MainTexture is { } texture)
            {
                var png = ImageCodec.EncodePng(texture.Pixels, texture.Width, texture.Height);
                var image = m_model.UseImage(new SharpGLTF.Memory.MemoryImage(png));
                image.Name = texture.Name;
                channel.SetTexture(0, m_model.UseTexture(image, null));
            }
            // The glTF default is fully metallic, so the factors are set to a plain, rough
            // surface. Unlit materials are skipped.
            if (kind != WorldShader.Unlit && m.FindChannel("MetallicRoughness") is { } mr)
            {
                mr.SetFactor("MetallicFactor", 0);
                mr.SetFactor("RoughnessFactor", 1);
            }
            return m_materials[material] = m;
        }

        void WriteClip(AnimationClip clip)
        {
            var a = m_model.CreateAnimation(clip.Name);
            foreach (var track in clip.Tracks)
            {
                // An empty path means the root, which has no node in the file. Such tracks, and
                // those whose target is not found, are dropped without an error.
                var target = track.Path.Length == 0 ? null : root.Transform.Find(track.Path);
                if (target == null || !m_nodes.TryGetValue(target, out var node)) continue;
                if (track.Positions.Length > 0) a.CreateTranslationChannel(node, Keys(track.PositionTimes, track.Positions, Mirror), true);
                if (track.Rotations.Length > 0) a.CreateRotationChannel(node, Keys(track.RotationTimes, track.Rotations, Mirror), true);
                // Scale keys pass unchanged, since mirroring an axis does not alter scale along
                // it.
                if (track.Scales.Length > 0) a.CreateScaleChannel(node, Keys(track.ScaleTimes, track.Scales, v => v), true);
            }
            // glTF animations have no events or loop flag, so both travel in the extras. Empty or
            // zero parameters are omitted, so a reader must take a missing one as its default.
            var events = new JsonArray();
            foreach (var e in clip.Events)
            {
                var ev = new JsonObject { ["time"] = e.Time, ["function"] = e.FunctionName };
                if (e.StringParameter.Length > 0) ev["string"] = e.StringParameter;
                if (e.FloatParameter != 0) ev["float"] = e.FloatParameter;
                if (e.IntParameter != 0) ev["int"] = e.IntParameter;
                // The cast selects JsonArray's Add for nodes instead of its generic overload.
                events.Add((JsonNode)ev);
            }
            var extras = new JsonObject { ["loop"] = clip.Loop };
            if (events.Count > 0) extras["events"] = events;
            a.Extras = extras;
        }

        static Dictionary<float, T> Keys<T>(float[] times, T[] values, Func<T, T> convert)
        {
            var keys = new Dictionary<float, T>();
            // When two keys share a time the later one wins. There must be a value for each time.
            for (int i = 0; i < times.Length; i++) keys[times[i]] = convert(values[i]);
            return keys;
        }
    }
}
