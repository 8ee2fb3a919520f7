using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;
using SketchSquad.Desktop.Meshes;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// Draws instanced figures lit as <see cref="LitShader"/> lights meshes, with the run cycle, jump and fight poses
/// worked out per vertex from the phase and pose each instance carries (see <see cref="FigureInstance"/>). In its
/// baking mode it writes the light and the material instead of a colour, which is what the crowd's impostor frames
/// are made of. Needs an open window.
/// </summary>
sealed unsafe class FigureShader : IDisposable
{
    public const int PositionLocation = 0;
    public const int PartLocation = 1;
    public const int NormalLocation = 2;

    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexPart;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceWorld;
        layout(location = 12) in vec4 instanceColour;
        uniform mat4 viewProjection;
        uniform vec3 palette[4];
        out vec3 fragNormal;
        out vec3 fragColour;
        flat out float fragMaterial;

        // The swing of a limb (radians, its lower end forward for positive) and the body's bob, by pose.
        float swing(int part, float side, float phase, float pose)
        {
            bool leg = part >= 4;
            if (pose < 0.5) return leg ? 0.8 * side * sin(phase) : -0.7 * side * sin(phase);
            if (pose < 1.5) return leg ? 0.35 + 0.45 * side : 2.75 + 0.15 * side * sin(phase);
            if (pose < 2.5) return leg ? 0.4 * side * sin(phase) : 1.45 + 0.55 * sin(2.0 * phase + (side > 0.0 ? 0.0 : 3.1416));
            return leg ? 0.0 : 0.12 * side * sin(phase);
        }

        void main()
        {
            mat4 world = instanceWorld;
            float phase = world[0][3];
            float pose = world[1][3];
            world[0][3] = 0.0;
            world[1][3] = 0.0;
            int part = int(vertexPart.x + 0.5);
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            if (part >= 2)
            {
                float side = (part == 2 || part == 4) ? 1.0 : -1.0;
                float pivot = part >= 4 ? -0.12 : 0.18;
                float a = swing(part, side, phase, pose);
                float c = cos(a), s = sin(a);
                float y = p.y - pivot;
                p.yz = vec2(pivot + y * c + p.z * s, -y * s + p.z * c);
                n.yz = vec2(n.y * c + n.z * s, -n.y * s + n.z * c);
            }
            if (pose < 0.5) p.y += 0.04 * abs(cos(phase));
            fragNormal = mat3(world) * n;
            int material = int(vertexPart.y + 0.5);
            fragMaterial = float(material);
            fragColour = material == 0 ? instanceColour.rgb : palette[material];
            gl_Position = viewProjection * (world * vec4(p, 1.0));
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragColour;
        flat in float fragMaterial;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        uniform int bake;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDirection), 0.0);
            vec3 light = ambientColour * (0.8 + 0.2 * n.y) + lightColour * sun;
            // A baked frame keeps the team's parts as light alone (alpha one half), to be tinted by the instance's
            // colour, and the rest in their final colour (alpha one); 0 is empty. Both are halved to fit a byte.
            if (bake != 0) finalColor = fragMaterial < 0.5 ? vec4(min(light * 0.5, vec3(1.0)), 0.5) : vec4(min(fragColour * light * 0.5, vec3(1.0)), 1.0);
            else finalColor = vec4(fragColour * light, 1.0);
        }
        """;

    readonly Shader _shader;
    readonly int _viewProjection, _lightDirection, _lightColour, _ambient, _palette, _bake;

    public FigureShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the figure shader did not compile on this OpenGL (3.3 is needed)");
        _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColour = Raylib.GetShaderLocation(_shader, "lightColour");
        _ambient = Raylib.GetShaderLocation(_shader, "ambientColour");
        _palette = Raylib.GetShaderLocation(_shader, "palette");
        _bake = Raylib.GetShaderLocation(_shader, "bake");
    }

    public void Begin(in Matrix4x4 viewProjection, in DirectionalLight light, bool bake = false)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVector(_lightDirection, LitShader.Direction(light));
        SetVector(_lightColour, LitShader.ToVector(light.Colour));
        SetVector(_ambient, LitShader.ToVector(light.Ambient));
        var flag = bake ? 1 : 0;
        Rlgl.SetUniform(_bake, &flag, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>The colours of the materials after the team's own, for the kind drawn next.</summary>
    public void UsePalette(FigureKind kind)
    {
        var palette = FigurePalette.Of(kind);
        fixed (Vector3* p = palette) Rlgl.SetUniform(_palette, p, (int)ShaderUniformDataType.Vec3, palette.Length);
    }

    public static void End() => Rlgl.DisableShader();

    static void SetVector(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(_shader);
}

/// <summary>The fixed colours of each kind of figure, by material; the first is the team's, taken from the instance.</summary>
static class FigurePalette
{
    static readonly Vector3[] Soldier = [Vector3.One, Rgb(246, 204, 160), Rgb(38, 46, 78), Rgb(250, 250, 250)];
    static readonly Vector3[] Enemy = [Vector3.One, Rgb(52, 44, 48), Rgb(44, 26, 30), Rgb(236, 226, 196)];

    public static Vector3[] Of(FigureKind kind) => kind == FigureKind.Enemy ? Enemy : Soldier;

    static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
