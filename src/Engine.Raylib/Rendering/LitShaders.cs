using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Shoal.Engine.Raylib;

/// <summary>
/// The two mesh shaders (GLSL 330): one lit by a directional light and a sky/ground ambient, in an instanced
/// variant (per-instance transform attribute) and a single-object variant (raylib's model and normal matrices).
/// Each comes with a raylib material whose diffuse colour is the draw's colour.
/// </summary>
internal sealed unsafe class LitShaders : IDisposable
{
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * max(dot(n, lightDir), 0.0));
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    private readonly Program _instanced;
    private readonly Program _single;

    public LitShaders()
    {
        _instanced = new Program(InstancedVertex, Fragment, instanced: true);
        _single = new Program(SingleVertex, Fragment, instanced: false);
    }

    public ref RlMaterial Instanced => ref _instanced.Material;
    public ref RlMaterial Single => ref _single.Material;

    /// <summary>Sets the light for both programs; <paramref name="toLight"/> points from the surface to the light.</summary>
    public void SetLight(Vector3 toLight, Vector3 lightColor, Vector3 sky, Vector3 ground)
    {
        _instanced.SetLight(toLight, lightColor, sky, ground);
        _single.SetLight(toLight, lightColor, sky, ground);
    }

    /// <summary>Selects lit or unlit shading for the following draws with <paramref name="instanced"/>'s program.</summary>
    public void SetUnlit(bool instanced, bool unlit) => (instanced ? _instanced : _single).SetUnlit(unlit);

    /// <summary>Sets the colour the next draw multiplies its vertex colours with.</summary>
    public void SetColor(bool instanced, Color color) => (instanced ? _instanced : _single).Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        _instanced.Dispose();
        _single.Dispose();
    }

    private sealed class Program : IDisposable
    {
        public RlMaterial Material;
        private readonly int _lightDir, _lightColor, _sky, _ground, _unlit;
        private float _currentUnlit = -1f;

        public Program(string vertex, string fragment, bool instanced)
        {
            var shader = RL.LoadShaderFromMemory(vertex, fragment);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The mesh shader did not compile: the OpenGL driver needs GLSL 3.30 (OpenGL 3.3). Check the log above for the compiler's message.");
            if (instanced)
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            _lightDir = RL.GetShaderLocation(shader, "lightDir");
            _lightColor = RL.GetShaderLocation(shader, "lightColor");
            _sky = RL.GetShaderLocation(shader, "skyAmbient");
            _ground = RL.GetShaderLocation(shader, "groundAmbient");
            _unlit = RL.GetShaderLocation(shader, "unlit");
            Material = RL.LoadMaterialDefault();
            Material.Shader = shader;
        }

        public void SetLight(Vector3 toLight, Vector3 color, Vector3 sky, Vector3 ground)
        {
            RL.SetShaderValue(Material.Shader, _lightDir, toLight, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Material.Shader, _lightColor, color, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Material.Shader, _sky, sky, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Material.Shader, _ground, ground, ShaderUniformDataType.Vec3);
        }

        public void SetUnlit(bool unlit)
        {
            float v = unlit ? 1f : 0f;
            if (v == _currentUnlit) return;
            _currentUnlit = v;
            RL.SetShaderValue(Material.Shader, _unlit, v, ShaderUniformDataType.Float);
        }

        public void Dispose()
        {
            // UnloadMaterial also unloads its shader; the diffuse texture is raylib's default and stays
            RL.UnloadMaterial(Material);
            Material = default;
        }
    }
}
