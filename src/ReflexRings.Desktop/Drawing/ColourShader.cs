using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>A shader that gives each pixel its interpolated vertex colour and samples no texture: for the
/// canvas's solid triangles, which under raylib's default shader multiply that colour by opaque white.</summary>
/// <remarks>Built at its first use, where the GL context is current. Its attributes are bound at the locations
/// the default shader's are (raylib binds them by name), so it reads the canvas's vertex arrays as they are;
/// where it cannot be built, or its locations differ, it is not <see cref="Ready"/> and the default shader draws
/// everything.</remarks>
internal sealed class ColourShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private uint _id;
    private int _mvp = -1;
    private bool _tried;

    /// <summary>Whether the shader was built and can stand in for the default one (builds it at the first ask).</summary>
    public bool Ready
    {
        get
        {
            if (!_tried)
            {
                _tried = true;
                Load();
            }

            return _id != 0;
        }
    }

    /// <summary>Makes the shader the one in use, drawing through <paramref name="mvp"/>.</summary>
    public void Use(in Matrix4x4 mvp)
    {
        Rlgl.EnableShader(_id);
        Rlgl.SetUniformMatrix(_mvp, mvp);
    }

    private unsafe void Load()
    {
        uint id;
        fixed (byte* vs = Text(Vertex), fs = Text(Fragment))
        {
            id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        }

        uint fallback = Rlgl.GetShaderIdDefault();
        if (id == 0 || id == fallback)
        {
            return; // raylib answers a failed build with its default shader
        }

        int* locs = Rlgl.GetShaderLocsDefault();
        int mvp, position, colour;
        fixed (byte* m = "mvp\0"u8, p = "vertexPosition\0"u8, c = "vertexColor\0"u8)
        {
            mvp = Rlgl.GetLocationUniform(id, (sbyte*)m);
            position = Rlgl.GetLocationAttrib(id, (sbyte*)p);
            colour = Rlgl.GetLocationAttrib(id, (sbyte*)c);
        }

        bool same = mvp >= 0
            && position == locs[(int)ShaderLocationIndex.VertexPosition]
            && colour == locs[(int)ShaderLocationIndex.VertexColor];
        if (!same)
        {
            Rlgl.UnloadShaderProgram(id);
            return;
        }

        _id = id;
        _mvp = mvp;
    }

    private static byte[] Text(string code) => System.Text.Encoding.UTF8.GetBytes(code + "\0");

    /// <summary>Frees the program; a later use builds it again.</summary>
    public void Dispose()
    {
        if (_id != 0)
        {
            Rlgl.UnloadShaderProgram(_id);
            _id = 0;
        }

        _tried = false;
    }
}
