using System.Numerics;
using Raylib_cs;
using Winery.Engine.Logging;
using Winery.Engine.Platform;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The one lighting shader every primitive is drawn with (content/shaders/lit.vs and lit.fs next
/// to the program), with its uniform locations, built twice: once for the lit pass and once,
/// with <c>SHADOW_PASS</c> defined, for the floor shadows, which hand the rasterizer nothing to
/// interpolate. When the files are missing or do not compile the problem is logged once and
/// <see cref="IsLoaded"/> is false: the caller draws with Raylib's built-in shader instead, unlit
/// and without shadows, and the game still plays.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Warm daylight from one side, a cool sky; nothing is ever pure black.
    public static readonly Vector3 TowardSun = Vector3.Normalize(new Vector3(-0.55f, 0.85f, -0.35f));
    public static readonly Vector3 SunColor = new(0.72f, 0.64f, 0.53f);
    public static readonly Vector3 SkyColor = new(0.40f, 0.46f, 0.56f);
    public static readonly Vector3 GroundColor = new(0.30f, 0.27f, 0.24f);

    /// <summary>How much a floor shadow darkens what it falls on.</summary>
    public const float ShadowStrength = 0.32f;

    /// <summary>
    /// How far above the floor the floor shadows are drawn. What lies flat on the floor (a marking)
    /// must stay below it, or the two tie in depth and flicker as the view moves.
    /// </summary>
    public const float ShadowHeight = 0.01f;

    // Each source is a couple of kilobytes; a file far larger is not a shader worth handing to the driver.
    private const int MaxSourceBytes = 1024 * 1024;

    private readonly int viewProj, floorY, textureKind, shadowViewProj, shadowFloorY;
    private int lastTexture = -1;

    public LitShader(string shaderFolder, Log log)
    {
        string vsPath = Path.Combine(shaderFolder, "lit.vs");
        string fsPath = Path.Combine(shaderFolder, "lit.fs");
        string vs, fs;
        try
        {
            vs = BoundedFile.ReadAllText(vsPath, MaxSourceBytes);
            fs = BoundedFile.ReadAllText(fsPath, MaxSourceBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The lighting shader could not be read: {e.Message} Drawing with the built-in shader, unlit and without shadows.");
            return;
        }

        Shader = Compile(vs, fs, null);
        ShadowShader = Shader.Id == 0 ? default : Compile(vs, fs, "SHADOW_PASS");
        if (Shader.Id == 0 || ShadowShader.Id == 0)
        {
            Unload();
            log.Warning($"The lighting shader in {shaderFolder} did not compile; drawing with the built-in shader, unlit and without shadows.");
            return;
        }
        IsLoaded = true;
        viewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        floorY = Raylib.GetShaderLocation(Shader, "floorY");
        textureKind = Raylib.GetShaderLocation(Shader, "textureKind");
        shadowViewProj = Raylib.GetShaderLocation(ShadowShader, "viewProj");
        shadowFloorY = Raylib.GetShaderLocation(ShadowShader, "floorY");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), TowardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ShadowShader, Raylib.GetShaderLocation(ShadowShader, "lightDir"), TowardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ShadowShader, Raylib.GetShaderLocation(ShadowShader, "shadowHeight"), ShadowHeight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "sunColor"), SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "skyColor"), SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "groundColor"), GroundColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "shadowStrength"), ShadowStrength, ShaderUniformDataType.Float);
    }

    public bool IsLoaded { get; }

    /// <summary>The lit pass's program.</summary>
    public Shader Shader { get; }

    /// <summary>The floor shadows' program: the same sources with <c>SHADOW_PASS</c> defined.</summary>
    public Shader ShadowShader { get; }

    // The program of one pass, or a zero id when it does not compile or link (Raylib answers
    // those with its own default program).
    private static Shader Compile(string vs, string fs, string? define)
    {
        var shader = Raylib.LoadShaderFromMemory(Defined(vs, define), Defined(fs, define));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return default;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    // A define goes right after the #version line, which must stay first.
    private static string Defined(string source, string? define)
    {
        if (define is null) return source;
        int lineEnd = source.IndexOf('\n', StringComparison.Ordinal);
        return lineEnd < 0 ? source : string.Concat(source.AsSpan(0, lineEnd + 1), $"#define {define}\n", source.AsSpan(lineEnd + 1));
    }

    /// <summary>Sets the frame's camera (world to clip, GPU convention) and the floor shadows fall on.</summary>
    public void BeginFrame(in Matrix4x4 viewProjection, float floor)
    {
        Raylib.SetShaderValueMatrix(Shader, viewProj, viewProjection);
        Raylib.SetShaderValue(Shader, floorY, floor, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(ShadowShader, shadowViewProj, viewProjection);
        Raylib.SetShaderValue(ShadowShader, shadowFloorY, floor, ShaderUniformDataType.Float);
    }

    /// <summary>Binds the program of the lit pass or of the shadows; answers where it takes each instance's matrix.</summary>
    public int Use(bool shadows)
    {
        var program = shadows ? ShadowShader : Shader;
        Rlgl.EnableShader(program.Id);
        return program.Locs[(int)ShaderLocationIndex.MatrixModel];
    }

    public void SetTexture(ProceduralTexture texture)
    {
        if ((int)texture == lastTexture) return;
        lastTexture = (int)texture;
        Raylib.SetShaderValue(Shader, textureKind, (int)texture, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (IsLoaded) Unload();
    }

    private void Unload()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        if (ShadowShader.Id != 0) Raylib.UnloadShader(ShadowShader);
    }
}
