using System.Numerics;
using Raylib_cs;
using Winery.Engine.Logging;
using Winery.Engine.Platform;
using Winery.Engine.Rendering;

namespace Winery.Desktop.Drawing;

/// <summary>
/// The one lighting shader every primitive is drawn with (content/shaders/lit.vs and lit.fs next
/// to the program), with its uniform locations. When the files are missing or do not compile the
/// problem is logged once and <see cref="IsLoaded"/> is false: the caller draws with Raylib's
/// built-in shader instead, unlit and without shadows, and the game still plays.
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

    // Each source is a couple of kilobytes; a file far larger is not a shader worth handing to the driver.
    private const int MaxSourceBytes = 1024 * 1024;

    private readonly int viewProj, lightDir, floorY, shadowPass, textureKind;
    private int lastTexture = -1;
    private int lastShadowPass = -1;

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

        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        // Raylib answers a shader that does not compile or link with its own default one.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Warning($"The lighting shader in {shaderFolder} did not compile; drawing with the built-in shader, unlit and without shadows.");
            return;
        }
        IsLoaded = true;
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        viewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        floorY = Raylib.GetShaderLocation(Shader, "floorY");
        shadowPass = Raylib.GetShaderLocation(Shader, "shadowPass");
        textureKind = Raylib.GetShaderLocation(Shader, "textureKind");
        Raylib.SetShaderValue(Shader, lightDir, TowardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "sunColor"), SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "skyColor"), SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "groundColor"), GroundColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "shadowStrength"), ShadowStrength, ShaderUniformDataType.Float);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public bool IsLoaded { get; }

    public Shader Shader { get; }

    public Raylib_cs.Material Material;

    /// <summary>Sets the frame's camera (world to clip, GPU convention) and the floor shadows fall on.</summary>
    public void BeginFrame(in Matrix4x4 viewProjection, float floor)
    {
        Raylib.SetShaderValueMatrix(Shader, viewProj, viewProjection);
        Raylib.SetShaderValue(Shader, floorY, floor, ShaderUniformDataType.Float);
    }

    public void SetTexture(ProceduralTexture texture)
    {
        if ((int)texture == lastTexture) return;
        lastTexture = (int)texture;
        Raylib.SetShaderValue(Shader, textureKind, (int)texture, ShaderUniformDataType.Int);
    }

    public void SetShadowPass(bool on)
    {
        int value = on ? 1 : 0;
        if (value == lastShadowPass) return;
        lastShadowPass = value;
        Raylib.SetShaderValue(Shader, shadowPass, value, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (IsLoaded) Raylib.UnloadShader(Shader);
    }
}
