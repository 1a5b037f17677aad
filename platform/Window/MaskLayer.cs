using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// Sprite masks as a screen-sized texture: every enabled mask is drawn into it (the frame's
/// quads say when), and masked renderers are drawn with a shader that keeps only the pixels where the mask is solid enough.
/// </summary>
public sealed class MaskLayer
{
    /// <summary>Mask pixels at or below this alpha do not let masked sprites through.</summary>
    public const float alphaCutoff = 0.2f;

    const string fragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D maskTexture;
uniform vec2 screenSize;
out vec4 finalColor;
void main()
{
    float m = texture(maskTexture, gl_FragCoord.xy / screenSize).a;
    if (m <= 0.2) discard;
    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
}";

    readonly DevLog log;
    RenderTexture2D target;
    Shader shader;
    int maskLoc, sizeLoc;
    bool shaderTried, shaderOk;
    readonly float[] sizeValue = new float[2];

    public MaskLayer(DevLog log) => this.log = log;

    /// <summary>Whether masked sprites can be drawn here at all (the shader compiled).</summary>
    public bool ready => EnsureShader();

    /// <summary>Starts drawing the masks into the mask texture; false when masked drawing is not possible.</summary>
    public bool BeginLayer(int width, int height)
    {
        if (!EnsureShader()) return false;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = ColourTarget.Load(width, height);
            if (target.Id == 0) { log.Error("sprite masks: no render texture"); return false; }
        }
        sizeValue[0] = width;
        sizeValue[1] = height;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        return true;
    }

    /// <summary>The texture the frame is drawn into, when not the screen: drawing goes back to it after the masks.</summary>
    public RenderTexture2D around;

    public void EndLayer()
    {
        Raylib.EndTextureMode();
        if (around.Id != 0) Raylib.BeginTextureMode(around);
    }

    public void Begin()
    {
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, sizeLoc, sizeValue, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(shader, maskLoc, target.Texture);
    }

    public void End() => Raylib.EndShaderMode();

    bool EnsureShader()
    {
        if (shaderTried) return shaderOk;
        shaderTried = true;
        shader = Raylib.LoadShaderFromMemory(null, fragment);
        shaderOk = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!shaderOk) { log.Error("sprite masks: the mask shader did not compile; masked sprites are hidden"); return false; }
        maskLoc = Raylib.GetShaderLocation(shader, "maskTexture");
        sizeLoc = Raylib.GetShaderLocation(shader, "screenSize");
        return true;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (shaderOk) Raylib.UnloadShader(shader);
        target = default;
        shaderOk = false;
    }
}
