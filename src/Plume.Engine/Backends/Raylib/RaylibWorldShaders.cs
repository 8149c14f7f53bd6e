// The built-in world shaders as GLSL 330 programs: one vertex stage, a fragment stage per way of shading.
using Raylib_cs;

namespace Plume.Engine;

sealed class RaylibWorldShader
{
    public readonly Shader Shader;
    public readonly int Mvp, Model, NormalMatrix, Color, Texture, LightDirection, LightColor, Ambient;
    public readonly int ShadowPlane, ShadowDirection, ShadowCenter, ShadowFade, ShadowFalloff;

    RaylibWorldShader(string fragment, string vertex = Vertex)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Mvp = Raylib.GetShaderLocation(Shader, "mvp");
        Model = Raylib.GetShaderLocation(Shader, "matModel");
        NormalMatrix = Raylib.GetShaderLocation(Shader, "matNormal");
        Color = Raylib.GetShaderLocation(Shader, "colDiffuse");
        Texture = Raylib.GetShaderLocation(Shader, "texture0");
        LightDirection = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        ShadowPlane = Raylib.GetShaderLocation(Shader, "shadowPlane");
        ShadowDirection = Raylib.GetShaderLocation(Shader, "shadowDir");
        ShadowCenter = Raylib.GetShaderLocation(Shader, "shadowCenter");
        ShadowFade = Raylib.GetShaderLocation(Shader, "shadowFade");
        ShadowFalloff = Raylib.GetShaderLocation(Shader, "shadowFalloff");
    }

    public static RaylibWorldShader[] LoadAll()
    {
        var all = new RaylibWorldShader[Enum.GetValues<WorldShader>().Length];
        // The unlit ways differ only in blending and depth writes, which the renderer sets.
        var unlit = new RaylibWorldShader(Unlit);
        all[(int)WorldShader.Unlit] = all[(int)WorldShader.Transparent] = all[(int)WorldShader.Additive] = all[(int)WorldShader.UiDefault] = unlit;
        all[(int)WorldShader.Lit] = all[(int)WorldShader.LitFade] = new(Lit);
        all[(int)WorldShader.PlanarShadow] = new(PlanarShadowFragment, PlanarShadowVertex);
        all[(int)WorldShader.ShadowTexture] = new(ShadowTexture);
        return all;
    }

    public void Unload() => Raylib.UnloadShader(Shader);

    const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            // Mesh uvs count v up from the image's bottom row; textures hold their rows from the top.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Unlit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    const string Lit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec4 lightColor;
        uniform vec4 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float len = length(fragNormal);
            float diffuse = len > 0.0 ? max(dot(fragNormal / len, -lightDir), 0.0) : 1.0;
            finalColor = vec4(base.rgb * (ambient.rgb + lightColor.rgb * diffuse), base.a);
        }
        """;

    const string ShadowTexture = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb, texture(texture0, fragTexCoord).a * colDiffuse.a * fragColor.a); }
        """;

    // Every vertex slides along the light onto the plane; with light that does not reach the plane nothing is drawn.
    const string PlanarShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 shadowPlane;
        uniform vec4 shadowDir;
        out vec3 worldPos;
        void main()
        {
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 l = normalize(shadowDir.xyz);
            float facing = dot(shadowPlane.xyz, l);
            if (facing > -0.0001) { worldPos = p; gl_Position = vec4(2.0, 2.0, 2.0, 1.0); return; }
            worldPos = p + l * ((shadowPlane.w - dot(shadowPlane.xyz, p)) / facing);
            gl_Position = mvp * vec4(worldPos, 1.0);
        }
        """;

    const string PlanarShadowFragment = """
        #version 330
        in vec3 worldPos;
        uniform vec4 shadowPlane;
        uniform vec4 shadowCenter;
        uniform vec4 shadowFade;
        uniform float shadowFalloff;
        out vec4 finalColor;
        void main()
        {
            // Distance from the point of the plane under the object.
            vec3 n = normalize(shadowPlane.xyz);
            vec3 under = shadowCenter.xyz - n * (dot(n, shadowCenter.xyz) - shadowPlane.w / length(shadowPlane.xyz));
            float fade = shadowFade.y > 0.0 ? 1.0 - clamp(distance(worldPos, under) / shadowFade.y, 0.0, 1.0) : 1.0;
            finalColor = vec4(0.0, 0.0, 0.0, shadowFade.z * pow(fade, max(shadowFalloff, 0.0)));
        }
        """;
}
