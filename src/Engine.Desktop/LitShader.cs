/*
 * Compiles two shader programs that share one fragment stage and differ in the vertex stage: one
 * applies a model matrix, the other takes vertices already in world space. SetLights picks and
 * packs the scene's lights into reused arrays and uploads the same values to both programs, where
 * they stay until the next call, so it has to run before the shapes that depend on those lights
 * are drawn. Construction and disposal both need the window's graphics context to be open.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The lighting of solid shapes: ambient, one directional light, and up to
/// <see cref="MaxLights"/> point and spot lights nearest the camera; per pixel, diffuse, with a
/// soft highlight from the sun. Positions and normals are in world space as the engine has them.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Must equal MAX_LIGHTS in the fragment source, which sizes the uniform arrays these values
    /// are uploaded into.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The names of the vertex inputs, mvp, matModel and matNormal are the ones raylib looks up and
    /// fills by itself when drawing a mesh; a renamed one would no longer be supplied.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Each light is packed into three vec4s: position with range in w, colour with a spot flag in
    /// w, and direction with the cosine of the outer half-angle in w. Brightness falls as the
    /// square of the remaining distance, so at half the range it is 0.25 and at the full range
    /// zero. Normals are flipped on back faces so that two-sided meshes are lit from whichever side
    /// is seen.
    /// </summary>
    const string FragmentSource = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec4 lightPosition[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightDirection[MAX_LIGHTS];
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            // The sun gets a soft highlight; the small lights only diffuse, which keeps pixels cheap.
            vec3 toEye = normalize(viewPos - fragPosition);
            float sun = max(dot(n, -sunDirection), 0.0);
            float highlight = sun > 0.0 ? pow(max(dot(n, normalize(toEye - sunDirection)), 0.0), 32.0) * 0.25 : 0.0;
            vec3 light = ambient + sunColor * (sun + highlight);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightPosition[i].xyz - fragPosition;
                float d = length(toLight);
                float range = lightPosition[i].w;
                if (d >= range) continue;
                vec3 l = toLight / max(d, 1e-4);
                float fade = 1.0 - d / range;
                fade *= fade;
                if (lightColor[i].w > 0.5)
                {
                    float cosOuter = lightDirection[i].w;
                    float c = dot(-l, lightDirection[i].xyz);
                    fade *= smoothstep(cosOuter, mix(cosOuter, 1.0, 0.25), c);
                }
                light += lightColor[i].rgb * max(dot(n, l), 0.0) * fade;
            }
            vec4 base = colDiffuse * fragColor;
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    // Batched vertices are already in world space: no model matrix to apply.
    const string BatchVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>One compiled program and where its lighting uniforms are.</summary>
    sealed class Program
    {
        /// <summary>
        /// Uniform locations belong to one linked program, so each instance looks up its own.
        /// </summary>
        readonly int _ambient, _viewPos, _sunDirection, _sunColor, _lightCount, _lightPosition, _lightColor, _lightDirection;

        public Shader Shader { get; }
        public Material Material { get; }

        public Program(string vertexSource)
        {
            Shader = Raylib.LoadShaderFromMemory(vertexSource, FragmentSource);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile; see the log above");
            _ambient = Raylib.GetShaderLocation(Shader, "ambient");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
            _lightPosition = Raylib.GetShaderLocation(Shader, "lightPosition");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            // Material is a struct, so the shader is put on a local copy before that is stored in
            // the read-only property.
            var material = Raylib.LoadMaterialDefault();
            material.Shader = Shader;
            Material = material;
        }

        public void Set(Vector3 ambient, Vector3 eye, Vector3 sunDirection, Vector3 sunColor, int count, Vector4[] positions, Vector4[] colors, Vector4[] directions)
        {
            Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
            // With no local lights the shader's loop does not run, so whatever the arrays held
            // before is not read and need not be replaced.
            if (count == 0) return;
            Raylib.SetShaderValueV(Shader, _lightPosition, positions, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, _lightColor, colors, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(Shader, _lightDirection, directions, ShaderUniformDataType.Vec4, count);
        }

        public void Unload() => Raylib.UnloadShader(Shader);
    }

    readonly Program _single, _batch;
    /// <summary>
    /// Scratch space refilled by each SetLights call; only the first count entries are meaningful,
    /// and older values may remain behind them.
    /// </summary>
    readonly Vector4[] _positions = new Vector4[MaxLights];
    readonly Vector4[] _colors = new Vector4[MaxLights];
    readonly Vector4[] _directions = new Vector4[MaxLights];

    /// <summary>For shapes drawn one by one with their model matrix.</summary>
    public Material Material => _single.Material;

    /// <summary>For batches whose vertices are in world space.</summary>
    public Material BatchMaterial => _batch.Material;

    public LitShader()
    {
        _single = new Program(VertexSource);
        _batch = new Program(BatchVertexSource);
    }

    /// <summary>Sets the frame's lights: the first enabled directional light is the sun; the nearest point and spot lights follow.</summary>
    public void SetLights(IReadOnlyList<Light> lights, Vector3 eye)
    {
        Light? sun = null;
        var local = new List<Light>();
        foreach (var light in lights)
        {
            // Directional lights after the first are dropped, not moved to the local list, where
            // their position would wrongly compete by distance.
            if (light.type == LightType.Directional) sun ??= light;
            else local.Add(light);
        }
        // Sorting nearest first makes the cut at MaxLights drop the farthest lights; squared
        // distance gives the same order without a square root.
        local.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye)));

        var ambient = Rgb(RenderSettings.AmbientColor);
        // Without a sun the black colour cancels its contribution; the downward direction is just
        // a valid unit vector for the shader to work with.
        var sunDirection = sun is null ? -Vector3.UnitY : sun.Transform.Forward;
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        int count = Math.Min(MaxLights, local.Count);
        for (int i = 0; i < count; i++)
        {
            var l = local[i];
            bool spot = l.type == LightType.Spot;
            // The floor of 0.01 keeps the range positive even when a light's range is zero or
            // negative.
            _positions[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.range));
            _colors[i] = new Vector4(Rgb(l.color) * l.intensity, spot ? 1f : 0f);
            // spotAngle is the full cone, hence the half: 60 degrees gives cos 30 = 0.866. The
            // shader fades in from there to 0.866 + 0.25 * 0.134, about 0.9, and is at full
            // strength inside that. The clamp keeps the cosine below 1, so the two edges of the
            // fade stay apart.
            _directions[i] = new Vector4(l.Transform.Forward, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathx.Deg2Rad));
        }
        // Uniforms are stored per program, so both need the upload; skipping one would leave its
        // shapes lit by an earlier frame's lights.
        _single.Set(ambient, eye, sunDirection, sunColor, count, _positions, _colors, _directions);
        _batch.Set(ambient, eye, sunDirection, sunColor, count, _positions, _colors, _directions);
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        _single.Unload();
        _batch.Unload();
    }
}
