// The built-in world shaders as GLSL 330 programs: one vertex stage, a fragment stage per way of shading.
using System.Numerics;
using Raylib_cs;

namespace Plume.Engine;

/// <summary>
/// Compiles the GLSL programs of the world renderer and looks up where their uniforms live. LoadAll
/// builds an array indexed by WorldShader in which several kinds share one object; the renderer
/// picks an entry, makes its program current and then sets uniforms through the stored locations.
/// Each object also remembers the colour, shadow filter and light pass last given to its program,
/// which holds only as long as these values are set through this class and LightsOfPass is kept up
/// to date.
/// </summary>
sealed unsafe class RaylibWorldShader
{
    public readonly Shader Shader;
    /// <summary>
    /// A location is -1 when the linked program does not use that uniform. OpenGL ignores values
    /// sent to -1, so one class can serve programs with different sets of uniforms.
    /// </summary>
    public readonly int Mvp, Model, NormalMatrix, Color, Texture, LightDirection, LightColor, Ambient;
    public readonly int LightCount, LightPositions, LightColors, LightSpots;
    public readonly int ShadowMap, ShadowMatrix, ShadowFilter, ShadowStrength, ShadowTexel;
    public readonly int PlanarPlane, PlanarDirection, PlanarCenter, PlanarFade, PlanarFalloff;

    /// <summary>
    /// The default vertex stage serves all programs but the planar shadow, which moves its vertices
    /// itself. An OpenGL context must be current.
    /// </summary>
    RaylibWorldShader(string fragment, string vertex = Vertex)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // The names must match the GLSL text below exactly; a misspelt one gives -1 and its value
        // is silently lost.
        Mvp = Raylib.GetShaderLocation(Shader, "mvp");
        Model = Raylib.GetShaderLocation(Shader, "matModel");
        NormalMatrix = Raylib.GetShaderLocation(Shader, "matNormal");
        Color = Raylib.GetShaderLocation(Shader, "colDiffuse");
        Texture = Raylib.GetShaderLocation(Shader, "texture0");
        LightDirection = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        LightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        // xyz is the position and w the range. The fade is squared: at distance 5 with range 10 it
        // is 0.5, and the light counts for 0.25.
        LightPositions = Raylib.GetShaderLocation(Shader, "lightPos");
        LightColors = Raylib.GetShaderLocation(Shader, "lightCol");
        // xyz is the direction and w the cosine of the cone's edge; -1 or less makes a point light
        // without a cone. With w = 0.5 the light rises from none at cosine 0.5 to full at mix(0.5,
        // 1, 0.2) = 0.6.
        LightSpots = Raylib.GetShaderLocation(Shader, "lightSpot");
        ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        // Takes a world position into the light's clip space, which the shader scales from -1..1
        // to 0..1. Points beside the map or beyond its far end count as lit.
        ShadowMatrix = Raylib.GetShaderLocation(Shader, "shadowMatrix");
        // 0 skips the lookup, 2 averages 3 x 3 samples and any other value takes one.
        ShadowFilter = Raylib.GetShaderLocation(Shader, "shadowFilter");
        // Blends between full light and the sampled result: with 3 of 9 samples lit and strength
        // 0.5, the light is 1 - 0.5 * (1 - 1/3), about 0.67.
        ShadowStrength = Raylib.GetShaderLocation(Shader, "shadowStrength");
        ShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        // xyz is the normal and w the value of dot(normal, point) for points on the plane. Ground
        // at height 2 with an upward normal is (0, 1, 0, 2).
        PlanarPlane = Raylib.GetShaderLocation(Shader, "planarPlane");
        PlanarDirection = Raylib.GetShaderLocation(Shader, "planarDir");
        PlanarCenter = Raylib.GetShaderLocation(Shader, "planarCenter");
        PlanarFade = Raylib.GetShaderLocation(Shader, "planarFade");
        PlanarFalloff = Raylib.GetShaderLocation(Shader, "planarFalloff");
        // A program keeps its uniforms: the samplers' slots never change, so they are set once here.
        Rlgl.EnableShader(Shader.Id);
        // The slots are the ones the renderer binds to: 0 for the surface's texture, 1 for the
        // shadow map. SetUniform writes to the program in use, hence the EnableShader before it.
        int slot = 0;
        Rlgl.SetUniform(Texture, &slot, (int)ShaderUniformDataType.Int, 1);
        slot = 1;
        Rlgl.SetUniform(ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    // Values last given to this program (it keeps them), so a run of draws sets only what differs.
    Vector4 m_color;
    /// <summary>
    /// Makes the first SetColor go through even for a colour of all zeros, which equals the
    /// starting value of m_color.
    /// </summary>
    bool m_colorSet;
    /// <summary>
    /// Starts at a value SetShadowFilter is not given for any filter, so the first call sends its
    /// value, 0 included.
    /// </summary>
    int m_shadowFilter = -1;

    /// <summary>The pass whose lights this program holds.</summary>
    public int LightsOfPass { get; set; } = -1;

    /// <summary>Sets the colour; the program must be the one in use.</summary>
    public void SetColor(Vector4 color)
    {
        // Comparing is exact, so the smallest change in a component is sent.
        if (m_colorSet && m_color == color) return;
        m_color = color;
        m_colorSet = true;
        Rlgl.SetUniform(Color, &color, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Sets the shadow filter (0 for none); the program must be the one in use.</summary>
    public void SetShadowFilter(int filter)
    {
        if (filter == m_shadowFilter) return;
        m_shadowFilter = filter;
        Rlgl.SetUniform(ShadowFilter, &filter, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Needs an OpenGL context. The caller owns the programs and must unload each distinct object
    /// once, as the array repeats some.
    /// </summary>
    public static RaylibWorldShader[] LoadAll()
    {
        // Indexed by the enum's numeric value, so the values have to run from 0 without gaps. A
        // kind added to WorldShader needs an entry below, or its slot stays null and drawing with
        // it fails.
        var all = new RaylibWorldShader[Enum.GetValues<WorldShader>().Length];
        // The unlit ways differ only in blending and depth writes, which the renderer sets.
        var unlit = new RaylibWorldShader(Unlit);
        // Sharing one object also lets the renderer's comparison with the bound shader skip a
        // switch when draws alternate between these four.
        all[(int)WorldShader.Unlit] = all[(int)WorldShader.Transparent] = all[(int)WorldShader.Additive] = all[(int)WorldShader.UiDefault] = unlit;
        // In the lit program the bias grows as a surface turns away from the light: facing 1 gives
        // the minimum 0.0015, facing 0 gives 0.004. The alpha is left out of the lighting, so
        // LitFade fades by the surface's own alpha.
        all[(int)WorldShader.Lit] = all[(int)WorldShader.LitFade] = new(Lit);
        // The vertex stage moves a point p by l * (w - dot(n, p)) / dot(n, l). With the plane (0,
        // 1, 0, 0) and light straight down, (2, 3, 1) moves by 3 and lands on (2, 0, 1). When the
        // light runs along the plane or away from it, all vertices go to (2, 2, 2), outside the
        // clip volume, which also avoids dividing by about zero.
        all[(int)WorldShader.PlanarShadow] = new(PlanarShadowFragment, PlanarShadowVertex);
        all[(int)WorldShader.ShadowTexture] = new(ShadowTexture);
        return all;
    }

    public void Unload() => Raylib.UnloadShader(Shader);

    /// <summary>
    /// The normal is multiplied with w = 0, so moving the model does not affect it, and it is left
    /// unnormalised for the fragment stage. The v flip turns 0.25 into 0.75. matModel matters only
    /// to the lit program, the one that reads fragWorld.
    /// </summary>
    const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matModel;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            // Mesh uvs count v up from the image's bottom row; textures hold their rows from the top.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What the simple fragment programs take from the vertex program and the material.
    const string TexturedFragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>
    /// The three factors multiply per channel, alpha included, so a white texture and white
    /// vertices leave just the surface colour.
    /// </summary>
    const string Unlit = TexturedFragmentHead + """
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    // One directional light (with its shadow map) and up to four point or spot lights, each fading to nothing at
    // its range; spots soften over the outer fifth of their cone.
    const string Lit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec4 lightColor;
        uniform vec4 ambient;
        uniform int lightCount;
        uniform vec4 lightPos[4];
        uniform vec4 lightCol[4];
        uniform vec4 lightSpot[4];
        uniform sampler2D shadowMap;
        uniform mat4 shadowMatrix;
        uniform int shadowFilter;
        uniform float shadowStrength;
        uniform float shadowTexel;
        out vec4 finalColor;

        float lit(float facing)
        {
            if (shadowFilter == 0) return 1.0;
            vec4 s = shadowMatrix * vec4(fragWorld, 1.0);
            vec3 p = s.xyz / s.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            // Surfaces turned from the light need more bias to keep from shadowing themselves.
            float bias = max(0.004 * (1.0 - facing), 0.0015);
            float seen = 0.0;
            int reach = shadowFilter == 2 ? 1 : 0;
            for (int x = -reach; x <= reach; x++)
                for (int y = -reach; y <= reach; y++)
                    seen += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            float n2 = float((2 * reach + 1) * (2 * reach + 1));
            return mix(1.0, seen / n2, shadowStrength);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float len = length(fragNormal);
            vec3 n = len > 0.0 ? fragNormal / len : vec3(0.0);
            float facing = len > 0.0 ? max(dot(n, -lightDir), 0.0) : 1.0;
            vec3 light = ambient.rgb + lightColor.rgb * facing * lit(facing);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightPos[i].xyz - fragWorld;
                float d = length(toLight);
                vec3 l = d > 0.0 ? toLight / d : vec3(0.0, 1.0, 0.0);
                float fade = clamp(1.0 - d / lightPos[i].w, 0.0, 1.0);
                float cone = 1.0;
                if (lightSpot[i].w > -1.0)
                {
                    float c = dot(-l, lightSpot[i].xyz);
                    cone = smoothstep(lightSpot[i].w, mix(lightSpot[i].w, 1.0, 0.2), c);
                }
                float diffuse = len > 0.0 ? max(dot(n, l), 0.0) : 1.0;
                light += lightCol[i].rgb * diffuse * fade * fade * cone;
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>
    /// Only the texture's alpha is used, as the shape; the colour comes from the surface alone.
    /// Alphas 0.5, 0.8 and 1 give 0.4.
    /// </summary>
    const string ShadowTexture = TexturedFragmentHead + """
        void main() { finalColor = vec4(colDiffuse.rgb, texture(texture0, fragTexCoord).a * colDiffuse.a * fragColor.a); }
        """;

    // Every vertex slides along the light onto the plane; with light that does not reach the plane nothing is drawn.
    const string PlanarShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 planarPlane;
        uniform vec4 planarDir;
        out vec3 worldPos;
        void main()
        {
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 l = normalize(planarDir.xyz);
            float facing = dot(planarPlane.xyz, l);
            if (facing > -0.0001) { worldPos = p; gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
            worldPos = p + l * ((planarPlane.w - dot(planarPlane.xyz, p)) / facing);
            gl_Position = mvp * vec4(worldPos, 1.0);
        }
        """;

    /// <summary>
    /// Draws black whose alpha is planarFade.z times the fade raised to planarFalloff. At distance
    /// 1 with planarFade.y = 4 the fade is 0.75; with falloff 2 and z = 0.5 the alpha is about
    /// 0.28. A planarFade.y of 0 or less turns the distance fade off. Dividing w by the normal's
    /// length lets the plane be given with a normal that is not of unit length.
    /// </summary>
    const string PlanarShadowFragment = """
        #version 330
        in vec3 worldPos;
        uniform vec4 planarPlane;
        uniform vec4 planarCenter;
        uniform vec4 planarFade;
        uniform float planarFalloff;
        out vec4 finalColor;
        void main()
        {
            // Distance from the point of the plane under the object.
            vec3 n = normalize(planarPlane.xyz);
            vec3 under = planarCenter.xyz - n * (dot(n, planarCenter.xyz) - planarPlane.w / length(planarPlane.xyz));
            float fade = planarFade.y > 0.0 ? 1.0 - clamp(distance(worldPos, under) / planarFade.y, 0.0, 1.0) : 1.0;
            finalColor = vec4(0.0, 0.0, 0.0, planarFade.z * pow(fade, max(planarFalloff, 0.0)));
        }
        """;
}
