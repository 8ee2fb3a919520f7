using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Rendering;

/// <summary>The instance shader: one sun and an ambient term, colour per instance. Needs an open window.</summary>
sealed unsafe class LitShader : IDisposable
{
    public const int PositionLocation = 0;
    public const int NormalLocation = 2;
    public const int WorldLocation = 8; // a matrix takes four locations, 8 to 11
    public const int ColourLocation = 12;

    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceWorld;
        layout(location = 12) in vec4 instanceColour;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec4 fragColour;
        void main()
        {
            // Normals take the inverse scale: with rotation and scale only, dividing by the squared axis lengths
            // before the matrix does it without a per-vertex inverse.
            mat3 m = mat3(instanceWorld);
            vec3 c0 = m[0];
            vec3 c1 = m[1];
            vec3 c2 = m[2];
            vec3 axisScale = vec3(dot(c0, c0), dot(c1, c1), dot(c2, c2));
            // A flattened axis (a splash drawn as a plane of no height) has no column to turn its normal with:
            // it takes its direction from the other two, and as the thinnest axis it outweighs them.
            if (axisScale.x < 1e-10) { c0 = normalize(cross(c1, c2)); axisScale.x = 1e-6; }
            if (axisScale.y < 1e-10) { c1 = normalize(cross(c2, c0)); axisScale.y = 1e-6; }
            if (axisScale.z < 1e-10) { c2 = normalize(cross(c0, c1)); axisScale.z = 1e-6; }
            vec3 n = vertexNormal / axisScale;
            fragNormal = c0 * n.x + c1 * n.y + c2 * n.z;
            fragColour = instanceColour;
            gl_Position = viewProjection * (instanceWorld * vec4(vertexPosition, 1.0));
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColour;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDirection), 0.0);
            // Sky above, ground bounce below: upward faces get a little more of the ambient.
            vec3 ambient = ambientColour * (0.8 + 0.2 * n.y);
            finalColor = vec4(fragColour.rgb * (ambient + lightColour * sun), fragColour.a);
        }
        """;

    readonly Shader _shader;
    readonly int _viewProjection, _lightDirection, _lightColour, _ambient;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the instance shader did not compile on this OpenGL (3.3 is needed)");
        _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColour = Raylib.GetShaderLocation(_shader, "lightColour");
        _ambient = Raylib.GetShaderLocation(_shader, "ambientColour");
    }

    public void Begin(in Matrix4x4 viewProjection, in DirectionalLight light)
    {
        Rlgl.EnableShader(_shader.Id);
        // The uniform call expects the window library's layout, the transpose of ours.
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVector(_lightDirection, Direction(light));
        SetVector(_lightColour, ToVector(light.Colour));
        SetVector(_ambient, ToVector(light.Ambient));
    }

    public static void End() => Rlgl.DisableShader();

    static void SetVector(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>The sun's direction as the shaders take it; straight down when the light has none.</summary>
    public static Vector3 Direction(in DirectionalLight light) =>
        light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;

    public static Vector3 ToVector(SketchSquad.Runtime.Rendering.Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
