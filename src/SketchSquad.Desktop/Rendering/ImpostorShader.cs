using System.Numerics;
using Raylib_cs;
using SketchSquad.Desktop.Frame;

namespace SketchSquad.Desktop.Rendering;

/// <summary>
/// Shades the camera-facing quads of <see cref="CrowdQuads"/> as the capsule they stand for: its outline cut out, and
/// the normal it would have at each pixel lit as the <see cref="LitShader"/> lights meshes, so that a figure crossing
/// from mesh to quad does not change its look. Needs an open window.
/// </summary>
sealed unsafe class ImpostorShader : IDisposable
{
    public const int PositionLocation = 0;
    public const int LocalLocation = 1;
    public const int HalfBodyLocation = 2;
    public const int SunLocation = 3;
    public const int UpLocation = 4;
    public const int ColourLocation = 5;

    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 position;
        layout(location = 1) in vec2 localIn;
        layout(location = 2) in float halfBodyIn;
        layout(location = 3) in vec3 sunIn;
        layout(location = 4) in vec3 upIn;
        layout(location = 5) in vec4 colourIn;
        uniform mat4 viewProjection;
        out vec2 local;
        flat out float halfBody;
        flat out vec3 sun;
        flat out vec3 up;
        flat out vec4 colour;
        void main()
        {
            local = localIn;
            halfBody = halfBodyIn;
            sun = sunIn;
            up = upIn;
            colour = colourIn;
            gl_Position = viewProjection * vec4(position, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 local;
        flat in float halfBody;
        flat in vec3 sun;
        flat in vec3 up;
        flat in vec4 colour;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        out vec4 finalColor;
        void main()
        {
            // In radii from the nearest point of the body's axis, in the quad's axes (across, along, towards the
            // camera): outside the unit circle is past the outline, inside it the round surface's unit normal.
            vec2 d = vec2(local.x, local.y - clamp(local.y, -halfBody, halfBody));
            float q = dot(d, d);
            if (q > 1.0) discard;
            vec3 n = vec3(d, sqrt(1.0 - q));
            float lit = max(dot(n, sun), 0.0);
            vec3 ambient = ambientColour * (0.8 + 0.2 * dot(n, up));
            finalColor = vec4(colour.rgb * (ambient + lightColour * lit), colour.a);
        }
        """;

    readonly Shader _shader;
    readonly int _viewProjection, _lightColour, _ambient;

    public ImpostorShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the crowd shader did not compile on this OpenGL (3.3 is needed)");
        _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
        _lightColour = Raylib.GetShaderLocation(_shader, "lightColour");
        _ambient = Raylib.GetShaderLocation(_shader, "ambientColour");
    }

    public void Begin(in Matrix4x4 viewProjection, in DirectionalLight light)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        SetVector(_lightColour, LitShader.ToVector(light.Colour));
        SetVector(_ambient, LitShader.ToVector(light.Ambient));
        // Which way a quad's corners wind depends on the side it is seen from; each faces the camera anyway.
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
    }

    static void SetVector(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
