using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Shoal.Engine.Raylib;

/// <summary>
/// The mesh shaders (GLSL 330), lit by a directional light and a sky/ground ambient: an instanced variant
/// (per-instance transform attribute) and a single-object variant (raylib's model and normal matrices), each smooth
/// or flat (light from the provoking vertex), and a textured single-object variant. Light and fog are worked out per vertex: software OpenGL pays for every instruction and
/// every interpolated value per pixel, and the meshes are flat-shaded, so a face's light is the same at its corners.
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
        OUTPUTS
        SHADE
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(mat3(instanceTransform) * vertexNormal, world.xyz);
            EMIT
            gl_Position = mvp * world;
        }
        """;

    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matModel;
        OUTPUTS
        SHADE
        void main()
        {
            shade(mat3(matNormal) * vertexNormal, (matModel * vec4(vertexPosition, 1.0)).xyz);
            EMIT
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TexturedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matModel;
        uniform vec4 uvMap;   // s = u * x + z, t = v * y + w: tiling and the texture's row order
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragFog;
        SHADE
        void main()
        {
            shade(mat3(matNormal) * vertexNormal, (matModel * vec4(vertexPosition, 1.0)).xyz);
            fragColor = shaded;
            fragFog = shadedFog;
            fragTexCoord = vertexTexCoord * uvMap.xy + uvMap.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // the vertex's colour before fog, and the backdrop behind it with how much of it covers the vertex; the
    // untextured programs hand on only the fogged colour, one value less to interpolate per triangle
    private const string Shade = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float unlit;
        uniform vec3 camPos;
        uniform vec2 fog;   // start, 1 / (end - start); a start below 0 turns fog off
        vec4 shaded;      // lit colour
        vec4 shadedFog;   // backdrop colour, cover
        BACKDROP
        void shade(vec3 normal, vec3 world)
        {
            vec4 base = colDiffuse * vertexColor;
            vec3 n = normalize(normal);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * max(dot(n, lightDir), 0.0));
            shaded = vec4(mix(lit, base.rgb, unlit), base.a);
            if (fog.x < 0.0) { shadedFog = vec4(0.0); return; }
            vec3 toVertex = world - camPos;
            float dist = length(toVertex);
            shadedFog = vec4(backdrop(toVertex.y / max(dist, 1e-4)), clamp((dist - fog.x) * fog.y, 0.0, 1.0));
        }
        """;

    // the backdrop by a view direction's y, as Atmosphere.Backdrop computes it for the sky's strips, so fogged
    // meshes melt into the colour behind them
    private const string Backdrop = """
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 nadir;
        vec3 backdrop(float y)
        {
            return y >= 0.0 ? mix(horizon, zenith, clamp(y / ZENITH_AT, 0.0, 1.0))
                            : mix(horizon, nadir, clamp(-y / NADIR_AT, 0.0, 1.0));
        }
        """;

    // smooth shading hands on the fogged colour; flat meshes share corners between faces, so a face's light comes
    // from its provoking corner alone while the fog, which depends only on where a corner is, stays interpolated
    private const string SmoothOutputs = "out vec4 fragColor;";
    private const string SmoothEmit = "fragColor = vec4(mix(shaded.rgb, shadedFog.rgb, shadedFog.a), shaded.a);";
    private const string FlatOutputs = "flat out vec4 fragColor; out vec4 fragFog;";
    private const string FlatEmit = "fragColor = shaded; fragFog = shadedFog;";

    private const string FlatFragment = """
        #version 330
        flat in vec4 fragColor;
        in vec4 fragFog;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fragFog.rgb, fragFog.a), fragColor.a);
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

    private const string TexturedFragment = """
        #version 330
        in vec4 fragColor;
        in vec4 fragFog;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * texture(texture0, fragTexCoord);
            finalColor = vec4(mix(c.rgb, fragFog.rgb, fragFog.a), c.a);
        }
        """;

    private readonly Program _instanced;
    private readonly Program _single;
    private readonly Program _instancedFlat;
    private readonly Program _singleFlat;
    private readonly Program _textured;

    public LitShaders()
    {
        _instanced = new Program(Smooth(InstancedVertex), Fragment, instanced: true);
        _single = new Program(Smooth(SingleVertex), Fragment, instanced: false);
        _instancedFlat = new Program(Flat(InstancedVertex), FlatFragment, instanced: true);
        _singleFlat = new Program(Flat(SingleVertex), FlatFragment, instanced: false);
        _textured = new Program(WithBackdrop(TexturedVertex), TexturedFragment, instanced: false);
    }

    private static string Smooth(string source) => WithBackdrop(source.Replace("OUTPUTS", SmoothOutputs).Replace("EMIT", SmoothEmit));

    private static string Flat(string source) => WithBackdrop(source.Replace("OUTPUTS", FlatOutputs).Replace("EMIT", FlatEmit));

    private static string WithBackdrop(string source)
        => source.Replace("SHADE", Shade)
                 .Replace("BACKDROP", Backdrop)
                 .Replace("ZENITH_AT", Atmosphere.ZenithAt.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture))
                 .Replace("NADIR_AT", Atmosphere.NadirAt.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Sets the fog of the following mesh draws: <paramref name="atmosphere"/>'s seen from <paramref name="view"/>, or none.</summary>
    public void SetAtmosphere(Atmosphere? atmosphere, in CameraMatrices view)
    {
        _instanced.SetAtmosphere(atmosphere, view.Position);
        _single.SetAtmosphere(atmosphere, view.Position);
        _instancedFlat.SetAtmosphere(atmosphere, view.Position);
        _singleFlat.SetAtmosphere(atmosphere, view.Position);
        _textured.SetAtmosphere(atmosphere, view.Position);
    }

    /// <summary>The instanced program: <paramref name="flat"/> for a mesh uploaded with shared corners (<see cref="GpuMesh.Flat"/>).</summary>
    public ref RlMaterial Instanced(bool flat) => ref (flat ? _instancedFlat : _instanced).Material;
    public ref RlMaterial Single(bool flat) => ref (flat ? _singleFlat : _single).Material;
    public ref RlMaterial Textured => ref _textured.Material;

    /// <summary>
    /// Sets up the textured program for the next draw: <paramref name="textureId"/> sampled through
    /// <paramref name="uvMap"/> (s = u·x + z, t = v·y + w), times <paramref name="color"/>.
    /// </summary>
    public void SetTextured(uint textureId, Vector4 uvMap, Color color, bool unlit)
    {
        _textured.SetUnlit(unlit);
        _textured.SetUvMap(uvMap);
        ref var map = ref _textured.Material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = color;
        map.Texture.Id = textureId;
    }

    /// <summary>Sets the light for every program; <paramref name="toLight"/> points from the surface to the light.</summary>
    public void SetLight(Vector3 toLight, Vector3 lightColor, Vector3 sky, Vector3 ground)
    {
        _instanced.SetLight(toLight, lightColor, sky, ground);
        _single.SetLight(toLight, lightColor, sky, ground);
        _instancedFlat.SetLight(toLight, lightColor, sky, ground);
        _singleFlat.SetLight(toLight, lightColor, sky, ground);
        _textured.SetLight(toLight, lightColor, sky, ground);
    }

    /// <summary>Selects lit or unlit shading for the following draws with the program picked by <paramref name="instanced"/> and <paramref name="flat"/>.</summary>
    public void SetUnlit(bool instanced, bool flat, bool unlit) => Pick(instanced, flat).SetUnlit(unlit);

    /// <summary>Sets the colour the next draw multiplies its vertex colours with.</summary>
    public void SetColor(bool instanced, bool flat, Color color) => Pick(instanced, flat).Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    private Program Pick(bool instanced, bool flat) => instanced ? (flat ? _instancedFlat : _instanced) : (flat ? _singleFlat : _single);

    public void Dispose()
    {
        _instanced.Dispose();
        _single.Dispose();
        _instancedFlat.Dispose();
        _singleFlat.Dispose();
        _textured.Dispose();
    }

    private readonly struct BackdropLocations(Shader shader)
    {
        private readonly int _zenith = RL.GetShaderLocation(shader, "zenith");
        private readonly int _horizon = RL.GetShaderLocation(shader, "horizon");
        private readonly int _nadir = RL.GetShaderLocation(shader, "nadir");

        public void Set(Shader shader, in Atmosphere a)
        {
            RL.SetShaderValue(shader, _zenith, Rgb(a.Zenith), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, _horizon, Rgb(a.Horizon), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, _nadir, Rgb(a.Nadir), ShaderUniformDataType.Vec3);
        }

        private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);
    }

    private sealed class Program : IDisposable
    {
        public RlMaterial Material;
        private readonly int _lightDir, _lightColor, _sky, _ground, _unlit, _camPos, _fog, _uvMap;
        private readonly BackdropLocations _backdrop;
        private float _currentUnlit = -1f;
        private Vector4 _currentUvMap = new(float.NaN);
        private (Vector3, Vector3, Vector3, Vector3) _currentLight = (new Vector3(float.NaN), default, default, default);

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
            _camPos = RL.GetShaderLocation(shader, "camPos");
            _fog = RL.GetShaderLocation(shader, "fog");
            _uvMap = RL.GetShaderLocation(shader, "uvMap");
            _backdrop = new BackdropLocations(shader);
            Material = RL.LoadMaterialDefault();
            Material.Shader = shader;
        }

        public void SetLight(Vector3 toLight, Vector3 color, Vector3 sky, Vector3 ground)
        {
            // the program keeps its uniforms: upload only a change
            if (_currentLight == (toLight, color, sky, ground)) return;
            _currentLight = (toLight, color, sky, ground);
            RL.SetShaderValue(Material.Shader, _lightDir, toLight, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Material.Shader, _lightColor, color, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Material.Shader, _sky, sky, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Material.Shader, _ground, ground, ShaderUniformDataType.Vec3);
        }

        public void SetAtmosphere(Atmosphere? atmosphere, Vector3 cameraPosition)
        {
            if (atmosphere is not Atmosphere a)
            {
                RL.SetShaderValue(Material.Shader, _fog, new Vector2(-1f, 0f), ShaderUniformDataType.Vec2);
                return;
            }
            RL.SetShaderValue(Material.Shader, _camPos, cameraPosition, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Material.Shader, _fog, new Vector2(a.FogStart, 1f / (a.FogEnd - a.FogStart)), ShaderUniformDataType.Vec2);
            _backdrop.Set(Material.Shader, a);
        }

        public void SetUnlit(bool unlit)
        {
            float v = unlit ? 1f : 0f;
            if (v == _currentUnlit) return;
            _currentUnlit = v;
            RL.SetShaderValue(Material.Shader, _unlit, v, ShaderUniformDataType.Float);
        }

        public void SetUvMap(Vector4 uvMap)
        {
            if (uvMap == _currentUvMap) return;
            _currentUvMap = uvMap;
            RL.SetShaderValue(Material.Shader, _uvMap, uvMap, ShaderUniformDataType.Vec4);
        }

        public void Dispose()
        {
            // the diffuse texture may be a render target's, which its owner frees
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = Rlgl.GetTextureIdDefault();
            // UnloadMaterial also unloads its shader; the diffuse texture is raylib's default and stays
            RL.UnloadMaterial(Material);
            Material = default;
        }
    }
}
